using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Game;

namespace Brickwork.Desktop.Tests;

/// <summary>Good values of the launch options doing what they say, and a fault of the host's own ending in exit 1.</summary>
public sealed class LaunchOptionTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Data => temp.File("data");

    private static List<JsonElement> Lines(string recording)
        => File.ReadAllLines(recording).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    // The executable's own path from the command line to the first level scene, in this process, so
    // that what the options did can be looked at there.
    private void AtTheFirstLevelScene(string[] args, Action<World> check)
    {
        var parsed = CommandLineSpec.Build().Parse(args);
        Assert.Empty(parsed.Errors);
        var o = CommandLineSpec.Read(parsed);
        Directory.CreateDirectory(Data);
        var world = Startup.CreateWorld(Configuration.Build(Data, o), Data, o, logToStderr: false);
        try
        {
            world.Audio.RunSilent("a launch test");
            var host = new GameHost(world);
            for (int i = 0; i < 300 && !world.ActiveSceneName.StartsWith("Level", StringComparison.Ordinal); i++) host.Frame(1 / 60f);
            host.Frame(1 / 60f);
            using var entered = world.Enter();
            check(world);
        }
        finally
        {
            world.Services.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mute_at_launch_shows_the_sound_switch_off_and_stores_nothing(bool mute)
    {
        string[] args = ["--headless", "--data-dir", Data, "--seed", "1", "--no-audio"];
        if (mute) args = [.. args, "--mute"];
        AtTheFirstLevelScene(args, world =>
        {
            Assert.StartsWith("Level", world.ActiveSceneName, StringComparison.Ordinal);
            Assert.Equal(mute, world.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
            // A muted run leaves the stored switch as it found it (absent: a first launch); an unmuted one stores it on.
            Assert.Equal(mute ? int.MinValue : 1, world.Services.Settings.GetInt(PrefKeys.SoundOn, int.MinValue));
        });
    }

    // --language stores the choice before start-up: the first scene already speaks it, and it stays stored.
    [Theory]
    [InlineData("en", 1, "Level 3")]
    [InlineData("zh", 2, "关卡 3")]
    [InlineData("ru", 3, "Уровень 3")]
    public void Language_at_launch_is_stored_and_spoken_from_the_first_scene(string code, int stored, string label)
    {
        string[] args = ["--headless", "--data-dir", Data, "--seed", "1", "--no-audio", "--level", "3", "--language", code];
        AtTheFirstLevelScene(args, world =>
        {
            Assert.Equal(label, world.Find("LevelText")!.GetComponent<Brickwork.Engine.Ui.Text>()!.Value);
            Assert.Equal(stored, world.Services.Settings.GetInt(PrefKeys.Language, 0));
        });
        Assert.Contains("\"Language\": " + stored, File.ReadAllText(Path.Combine(Data, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_fault_of_the_host_exits_1_with_the_fault_in_the_log()
    {
        // A folder where the recording should go: the file cannot be made once the world stands.
        var record = temp.File("taken");
        Directory.CreateDirectory(record);
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--max-frames", "10", "--record", record);
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("the host", err);
        Assert.Contains(record, err);
        Assert.Contains("the host", File.ReadAllText(Path.Combine(Data, "brickwork.log")));
    }

    [Fact]
    public void Dt_is_every_frames_step_headless()
    {
        var record = temp.File("run.jsonl");
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--max-frames", "30", "--dt", "0.05", "--record", record);
        Assert.True(code == 0, err);
        var lines = Lines(record);
        Assert.Equal(0.05f, lines[0].GetProperty("step").GetSingle());
        Assert.Equal(30, lines.Count - 2);
        foreach (var frame in lines.GetRange(1, 30)) Assert.Equal(0.05f, frame.GetProperty("dt").GetSingle());
    }

    [Fact]
    public void A_config_file_given_at_launch_reaches_the_game()
    {
        var config = temp.File("extra.json");
        File.WriteAllText(config, "{ \"Ads\": { \"FillRate\": \"0.25\" } }");
        var record = temp.File("run.jsonl");
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--max-frames", "5", "--config", config, "--record", record);
        Assert.True(code == 0, err);
        Assert.Equal("0.25", Lines(record)[0].GetProperty("config").GetProperty("Ads:FillRate").GetString());
    }

    [WindowFact]
    public void Screenshot_frame_shoots_that_frame_and_not_the_last()
    {
        // Frame 1 is the start-up scene's, drawn while the window is still hidden; the last is the level's menu.
        var first = temp.File("first.png");
        var last = temp.File("last.png");
        var (code, err) = ChildRun.Built("--data-dir", Data, "--no-audio", "--max-frames", "30", "--screenshot", first, "--screenshot-frame", "1");
        Assert.True(code == 0, err);
        Assert.DoesNotContain("No screenshot was written", err);
        (code, err) = ChildRun.Built("--data-dir", Data, "--no-audio", "--max-frames", "30", "--screenshot", last);
        Assert.True(code == 0, err);
        var (a, b) = (File.ReadAllBytes(first), File.ReadAllBytes(last));
        Assert.Equal(Size(a), Size(b));
        Assert.False(a.AsSpan().SequenceEqual(b), "the shot of frame 1 is the last frame's");
    }

    [WindowFact]
    public void Fullscreen_at_launch_fills_the_screen()
    {
        var shot = temp.File("full.png");
        var (code, err) = ChildRun.Built("--data-dir", Data, "--no-audio", "--fullscreen", "--max-frames", "30", "--screenshot", shot);
        Assert.True(code == 0, err);
        Assert.Equal(ScreenSize(), Size(File.ReadAllBytes(shot)));
    }

    // The window's real clock gives uneven steps; played back headless they make the same run.
    [WindowFact]
    public void A_window_recording_replays_headless_to_the_same_digest()
    {
        var record = temp.File("window.jsonl");
        var (code, err) = ChildRun.Built("--data-dir", Data, "--no-audio", "--max-frames", "120", "--record", record);
        Assert.True(code == 0, err);
        var recorded = System.Text.RegularExpressions.Regex.Match(err, "Digest ([0-9a-f]{64})");
        Assert.True(recorded.Success, err);
        Assert.True(Lines(record)[0].GetProperty("step").ValueKind == JsonValueKind.Null, "a window recording keeps each frame's own step");
        (code, err) = ChildRun.Built("--headless", "--data-dir", temp.File("elsewhere"), "--replay", record);
        Assert.True(code == 0, err);
        Assert.Contains("Digest " + recorded.Groups[1].Value, err);
        Assert.Contains("The replay matches the recording: 120 frames.", err);
    }

    private static (int, int) Size(byte[] png)
        => (png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19], png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23]);

    // The screen the child window opens on, whatever display the tests were given.
    private static (int, int) ScreenSize()
    {
        var psi = new ProcessStartInfo("xdotool", "getdisplaygeometry") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var parts = p.StandardOutput.ReadToEnd().Trim().Split(' ');
        p.WaitForExit();
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
