using System.Globalization;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The test assembly's own entry point: the test runner never calls it, but a test can start this
/// assembly as a child process to run a probe that needs a fresh process (the sound device only
/// picks its backend once, from the libraries it can load at start-up).
/// </summary>
public static class Program
{
    /// <summary>The language a probe's run stores before start-up (<c>--language en|zh|ru</c> anywhere on its line); null: none chosen.</summary>
    public static Language? ProbeLanguage { get; private set; }

    public static int Main(string[] args)
    {
        int at = Array.IndexOf(args, "--language");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || TextTables.FromCode(args[at + 1]) is not Language language)
            {
                Console.Error.WriteLine("--language takes one of: " + string.Join(", ", TextTables.Codes));
                return 2;
            }
            ProbeLanguage = language;
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        if (args.Length > 0 && args[0] == "audio-probe") return AudioProbe.Run();
        if (args.Length > 1 && args[0] == "stage-play") return StagePlayProbe.Run(args[1], args.Length > 2 ? args[2] : null);
        if (args.Length > 2 && args[0] == "autoplay-shots") return AutoplayShotsProbe.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args[2],
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1, args.Length > 4 ? args[4] : null, args.Length > 5 ? args[5..] : null);
        if (args.Length > 1 && args[0] == "pad-shot") return PadShotProbe.Run(args[1]);
        if (args.Length > 0 && args[0] == "bonus-play") return BonusPlayProbe.Run(args.Length > 1 ? args[1] : null, args.Length > 2 ? args[2] : null);
        Console.Error.WriteLine("usage: Brickwork.Desktop.Tests audio-probe | stage-play CONTENT [SHOTS] | autoplay-shots LEVEL SHOTS [COURSE [WxH [KEY=N…]]] | bonus-play [SHOTS [WxH]] | pad-shot SHOT, each with [--language en|zh|ru]");
        return 2;
    }
}

/// <summary>Plays sources on the real device and prints the loudness of the mixed output in each state.</summary>
internal static class AudioProbe
{
    public static int Run()
    {
        var device = RaylibAudioDevice.Open();
        if (device == null)
        {
            Console.WriteLine("device=none");
            return 1;
        }
        Console.WriteLine("device=ok");
        AudioMeter.Attach();
        var world = new World();
        using var entered = world.Enter();
        world.Audio.UseDevice(device);
        world.RegisterScene("Audio", _ => { });
        world.LoadScene("Audio");
        world.Step(0.016f);

        var fx = new GameObject("Effect").AddComponent<AudioSource>();
        fx.Clip = Tone("beep", 440, 3f);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = Tone("loop", 330, 0.5f);
        music.Loop = true;

        fx.Play();
        Report("playing", world, 0.5);
        fx.Pause();
        Report("paused", world, 0.4);
        fx.UnPause();
        fx.Mute = true;
        Report("muted", world, 0.4);
        fx.Mute = false;
        Report("unmuted", world, 0.4);
        fx.Stop();
        Report("stopped", world, 0.4);
        music.Play();
        Run(world, 1.3); // more than two lengths of the clip
        Report("looping", world, 0.5);
        Console.WriteLine($"musicPlaying={music.IsPlaying}");
        AudioMeter.Detach();
        world.Audio.UseDevice(null);
        device.Dispose();
        return 0;
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        int rate = 44100;
        var s = new float[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip(name, s, rate, 1);
    }

    // Frames in real time: the device mixes on its own clock. Runs for at least the given time and
    // until the mixer has mixed that much of the tone's rate too (stereo), so that a busy machine,
    // where the mixer falls behind the clock, still measures as much sound.
    private static void Run(World world, double seconds)
    {
        long samples = (long)(seconds * 44100) * 2;
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end || AudioMeter.Samples < samples)
        {
            world.Step(0.016f);
            Thread.Sleep(16);
        }
    }

    // Frames until the mixer has mixed two buffers more: the first may have been under way when the change came.
    private static void Settle(World world)
    {
        long until = AudioMeter.Mixes + 2;
        while (AudioMeter.Mixes < until)
        {
            world.Step(0.016f);
            Thread.Sleep(16);
        }
    }

    private static void Report(string what, World world, double seconds)
    {
        // Let the change reach the mixer, then measure what comes out.
        Settle(world);
        AudioMeter.ReadAndReset();
        Run(world, seconds);
        var (rms, n) = AudioMeter.ReadAndReset();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}={rms:0.000000} samples={n}"));
    }
}
