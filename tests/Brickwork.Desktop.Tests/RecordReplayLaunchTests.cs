using System.Security.Cryptography;
using System.Text;

namespace Brickwork.Desktop.Tests;

/// <summary>--record and --replay on the executable, headless.</summary>
public sealed class RecordReplayLaunchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brickwork-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    private string RecordRun()
    {
        var file = Path.Combine(dir, "run.jsonl");
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--max-frames", "240", "--record", file);
        Assert.True(code == 0, err);
        Assert.Matches("Digest [0-9a-f]{64} \\(scene \"Level1\", frame 240, ", err);
        return file;
    }

    // A recording edited with its checksum made good again: replayable, but not the recorded run.
    private static void Rewrite(string file, Func<string, string> edit, bool dropEmpty = false)
    {
        var lines = new List<string>(File.ReadAllLines(file));
        for (int i = 1; i < lines.Count - 1; i++) lines[i] = edit(lines[i]);
        if (dropEmpty) lines.RemoveAll(l => l.Length == 0);
        var body = string.Join('\n', lines.GetRange(0, lines.Count - 1)) + "\n";
        var sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        int at = lines[^1].IndexOf("\"check\":\"", StringComparison.Ordinal) + 9;
        var end = lines[^1][..at] + sum + "\"}";
        File.WriteAllText(file, body + end + "\n", new UTF8Encoding(false));
    }

    [Fact]
    public void A_replay_of_a_recording_matches_it_and_leaves_the_stored_progress_alone()
    {
        var file = RecordRun();
        File.Delete(Path.Combine(Data, "settings.json"));
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", file);
        Assert.True(code == 0, err);
        Assert.Contains("The replay matches the recording: 240 frames.", err);
        Assert.False(File.Exists(Path.Combine(Data, "settings.json"))); // the replay kept its stored keys in memory
    }

    [Fact]
    public void A_replay_that_goes_another_way_exits_1_naming_the_first_frame_that_differs()
    {
        var file = RecordRun();
        // A press and release on Play (the middle of the headless screen, a little low) at frames 100 and 101.
        Rewrite(file, line =>
            line.StartsWith("{\"f\":100,", StringComparison.Ordinal) ? line.Replace("\"x\":0,\"y\":0", "\"x\":540,\"y\":840").Replace("\"held\":0,\"down\":0", "\"held\":1,\"down\":1")
            : line.StartsWith("{\"f\":101,", StringComparison.Ordinal) ? line.Replace("\"x\":0,\"y\":0", "\"x\":540,\"y\":840").Replace("\"up\":0", "\"up\":1")
            : line);
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", file);
        Assert.True(code == 1, err);
        // The press (the menu's hint hides on it) or the release (Play clicks on it): nothing before.
        Assert.Matches("The replay diverged from the recording at frame 10[01] ", err);
    }

    [Theory]
    [InlineData("edited", "its checksum does not match: it was altered after it was recorded")]
    [InlineData("newer", "it was recorded in format version 2, newer than this build reads (version 1)")]
    [InlineData("cut short", "it has no end line: it was cut short")]
    [InlineData("a frame fewer", "its end line counts 240 frames, and it holds 239")]
    public void An_altered_or_newer_recording_is_refused_with_exit_2(string how, string why)
    {
        var file = RecordRun();
        var text = File.ReadAllText(file);
        switch (how)
        {
            case "edited": File.WriteAllText(file, text.Replace("\"f\":7,\"dt\":0.016666668", "\"f\":7,\"dt\":0.05")); break;
            case "newer": File.WriteAllText(file, text.Replace("\"version\":1,", "\"version\":2,")); break;
            // As a run killed while recording leaves it: whole lines, no end line.
            case "cut short": File.WriteAllText(file, text[..(text.LastIndexOf("\n{\"f\":120,", StringComparison.Ordinal) + 1)]); break;
            // The last frame taken out and the checksum made good again: only the end line's count shows it.
            default: Rewrite(file, line => line.StartsWith("{\"f\":240,", StringComparison.Ordinal) ? "" : line, dropEmpty: true); break;
        }
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains($"brickwork: The recording \"{file}\" is refused: {why}", err);
    }

    [Theory]
    [InlineData("--seed", "5")]
    [InlineData("--max-frames", "5")]
    [InlineData("--level", "3")]
    public void A_replay_takes_its_run_from_the_recording_alone(string option, string value)
    {
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", Path.Combine(dir, "none.jsonl"), option, value);
        Assert.Equal(2, code);
        Assert.Contains($"--replay takes its run from the recording; it cannot be used with {option}.", err);
    }
}
