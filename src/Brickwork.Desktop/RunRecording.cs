using System.Globalization;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop;

/// <summary>
/// <c>--record</c> and <c>--replay</c> for the executable: what a recording's header holds of this
/// launch, what a replay takes from it before the world is made, and the verdict at the end.
/// </summary>
internal static class RunRecording
{
    private const string MuteOption = "mute";

    /// <summary>The header of a recording of this launch, taken once the world stands (its stored keys as the game starts from them).</summary>
    public static RecordingHeader HeaderFor(World world, LaunchOptions o, float? step)
    {
        var header = new RecordingHeader { Seed = world.Services.Random.Seed, Step = step };
        var settings = world.Services.Settings;
        foreach (var key in settings.Keys) header.Settings[key] = settings.GetInt(key);
        // The ad network's behaviour changes the run; keys and ids of the services do not, and the SDK key stays out.
        foreach (var kv in world.Services.Config.All)
        {
            if (IsRecordedKey(kv.Key)) header.Config[kv.Key] = kv.Value;
        }
        header.Options[MuteOption] = o.Mute ? "true" : "false";
        return header;
    }

    /// <summary>Whether a recording holds this configuration key: the ad network's behaviour, never a key, an id or an address.</summary>
    private static bool IsRecordedKey(string key) =>
        key.StartsWith("Ads:", StringComparison.OrdinalIgnoreCase) && key.Length > 4 && !key.Equals("Ads:SdkKey", StringComparison.OrdinalIgnoreCase) && !key.EndsWith("Id", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Makes the launch the recorded one: its seed, its mute, its ad settings (the stored keys go to
    /// <see cref="Startup.CreateWorld"/>). Its checksum proves no author, so a header that holds
    /// anything the recorder does not write (an upload address, a key) is refused, naming it: a
    /// <see cref="RecordingException"/>.
    /// </summary>
    public static void Apply(RecordingHeader header, LaunchOptions o, GameConfig config, string file)
    {
        foreach (var kv in header.Config)
        {
            if (!IsRecordedKey(kv.Key)) throw Refused(file, $"its header holds the configuration key \"{Printable(kv.Key)}\", which a recording never holds (only the ad network's settings)");
        }
        foreach (var kv in header.Options)
        {
            if (kv.Key != MuteOption) throw Refused(file, $"its header holds the launch option \"{Printable(kv.Key)}\", which a recording never holds");
            if (kv.Value is not ("true" or "false")) throw Refused(file, $"its header holds the launch option \"{MuteOption}\" set to \"{Printable(kv.Value)}\", not \"true\" or \"false\"");
        }
        o.Seed = header.Seed;
        o.Dt = header.Step;
        o.Mute = header.Options.TryGetValue(MuteOption, out var mute) && mute == "true";
        foreach (var kv in header.Config) config[kv.Key] = kv.Value;
    }

    private static RecordingException Refused(string file, string why) => new($"The recording \"{file}\" is refused: {why}.");

    // A header's text may hold terminal control codes; they are not echoed.
    private static string Printable(string text) => SettingsStore.Printable(text);

    public static void Report(World world, string digest, string summary) => world.Log.Info($"Digest {digest} ({summary})");

    /// <summary>The replay's verdict in the log; the exit code: 0 the same run, 1 not.</summary>
    public static int Conclude(World world, InputReplay replay)
    {
        var digest = RunDigest.Digest(world, out var summary);
        Report(world, digest, summary);
        if (!replay.Done)
        {
            world.Log.Error($"The replay stopped at frame {replay.Played} of {replay.FrameCount}: it cannot be compared with the recording.");
            return Program.ExitFailure;
        }
        if (replay.FirstDivergence is int frame)
        {
            world.Log.Error($"The replay diverged from the recording at frame {frame.ToString(CultureInfo.InvariantCulture)} (the recording's digest is {replay.RecordedDigest}).");
            return Program.ExitFailure;
        }
        if (!string.Equals(digest, replay.RecordedDigest, StringComparison.Ordinal))
        {
            world.Log.Error($"The replay ended in another state than the recording (the recording's digest is {replay.RecordedDigest}).");
            return Program.ExitFailure;
        }
        world.Log.Info($"The replay matches the recording: {replay.FrameCount} frames.");
        return Program.ExitDone;
    }
}
