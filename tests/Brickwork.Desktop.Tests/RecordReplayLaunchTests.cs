/*
 * Drives the built executable in child processes and judges recording and replaying by the exit
 * code, the messages and the files left behind. Most tests call RecordRun for a fresh 240-frame
 * recording, alter that recording or the data folder, then replay against the same folder. Exit
 * code 0 stands for a replay that matches, 1 for one that diverges and 2 for a recording or
 * command line that is refused. An edit meant to get past the checksum goes through Rewrite, while
 * one written straight to the file leaves the old checksum in place.
 */
using System.Security.Cryptography;
using System.Text;

namespace Brickwork.Desktop.Tests;

/// <summary>--record and --replay on the executable, headless.</summary>
public sealed class RecordReplayLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own folder and Dispose removes it afterwards; no recording or setting leaks from one case to
    /// the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("brickwork-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Nothing here creates this folder: the recording run does, through --data-dir. Tests that
    /// read or write in it must therefore call RecordRun first.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Leaves two things behind for the caller: the recording, whose path it returns, and a data
    /// folder filled by a real run. The other tests' numbers (frames 100, 101, 120 and 240) rest on
    /// the 240 frames asked for here.
    /// </summary>
    private string RecordRun()
    {
        var file = Path.Combine(dir, "run.jsonl");
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--max-frames", "240", "--record", file);
        Assert.True(code == 0, err);
        // Besides the exit code, this pins where the run ended, so a run that stopped early or in
        // another scene fails here and not later as a puzzling replay.
        Assert.Matches("Digest [0-9a-f]{64} \\(scene \"Level1\", frame 240, ", err);
        return file;
    }

    // A recording edited with its checksum made good again: replayable, but not the recorded run.
    private static void Rewrite(string file, Func<string, string> edit, bool dropEmpty = false, Func<string, string>? header = null)
    {
        // The first line is the header, the last the end line that carries the checksum, and the
        // lines between are frames.
        var lines = new List<string>(File.ReadAllLines(file));
        if (header != null) lines[0] = header(lines[0]);
        // The bounds keep the edit away from the header and the end line, so the frame count in
        // the end line stays as recorded even when a frame is dropped.
        for (int i = 1; i < lines.Count - 1; i++) lines[i] = edit(lines[i]);
        // Dropping waits until the loop is done, since removing lines during it would shift the
        // indices.
        if (dropEmpty) lines.RemoveAll(l => l.Length == 0);
        // The checksum covers all lines before the end line, including the newline after the last
        // of them; leaving that newline out would give another hash.
        var body = string.Join('\n', lines.GetRange(0, lines.Count - 1)) + "\n";
        var sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        // The 9 is the length of the searched text, so the cut falls just after the value's
        // opening quote and the new hash replaces the old one.
        int at = lines[^1].IndexOf("\"check\":\"", StringComparison.Ordinal) + 9;
        var end = lines[^1][..at] + sum + "\"}";
        // No byte order mark is written, so the bytes before the end line are exactly those that
        // were hashed.
        File.WriteAllText(file, body + end + "\n", new UTF8Encoding(false));
    }

    [Fact]
    public void A_replay_of_a_recording_matches_it_and_leaves_the_stored_progress_alone()
    {
        var file = RecordRun();
        // The recording run stored its own settings; with them gone, a file found after the replay
        // could only come from the replay.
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
        // Exit code 1 sets a divergence apart from a refusal: the edited file has a valid
        // checksum, so it is accepted and played.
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
        // The first three cases keep the old checksum or lose it. The newer version must be
        // reported as such although its edit breaks the checksum too, so the version has to win
        // over the checksum as the reason.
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
        // The recording named here does not exist, yet the message must be about the option: the
        // clash is reported ahead of the missing file.
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", Path.Combine(dir, "none.jsonl"), option, value);
        Assert.Equal(2, code);
        Assert.Contains($"--replay takes its run from the recording; it cannot be used with {option}.", err);
    }

    // A header is plain JSON and its checksum anyone can make: it is trusted with nothing the recorder does not write.
    [Theory]
    [InlineData("\"config\":{", "\"config\":{\"Analytics:Endpoint\":\"http://127.0.0.1:9/x\",", "the configuration key \"Analytics:Endpoint\", which a recording never holds")]
    [InlineData("\"config\":{", "\"config\":{\"analytics:apikey\":\"k\",", "the configuration key \"analytics:apikey\", which a recording never holds")]
    [InlineData("\"config\":{", "\"config\":{\"Ads:SdkKey\":\"k\",", "the configuration key \"Ads:SdkKey\", which a recording never holds")]
    [InlineData("\"config\":{", "\"config\":{\"Ads:AndroidBannerId\":\"x\",", "the configuration key \"Ads:AndroidBannerId\", which a recording never holds")]
    [InlineData("\"config\":{", "\"config\":{\"Ads\":\"x\",", "the configuration key \"Ads\", which a recording never holds")]
    [InlineData("\"options\":{", "\"options\":{\"fullscreen\":\"true\",", "the launch option \"fullscreen\", which a recording never holds")]
    [InlineData("\"mute\":\"false\"", "\"mute\":\"no\"", "the launch option \"mute\" set to \"no\"")]
    [InlineData("\"settings\":{}", "\"settings\":{\"\":1}", "the stored key \"\" is not a key")]
    [InlineData("\"settings\":{}", "\"settings\":{\"a\\u0001b\":1}", "the stored key \"a?b\" is not a key")]
    [InlineData("\"settings\":{}", "\"settings\":{\"a\\ud800\":1}", "it holds a name or a text escaped as half a surrogate pair")]
    [InlineData("\"config\":{", "\"config\":{\"Ads:FillRate\\udc00\":\"1\",", "it holds a name or a text escaped as half a surrogate pair")]
    [InlineData("\"step\":0.016666668", "\"step\":1e308", "\"step\" is not a number of seconds above 0")]
    [InlineData("\"step\":0.016666668", "\"step\":-1", "\"step\" is not a number of seconds above 0")]
    [InlineData("\"step\":0.016666668", "\"step\":\"fast\"", "\"step\" is not a number of seconds above 0")]
    public void A_recording_whose_header_holds_what_the_recorder_never_writes_is_refused_with_exit_2(string from, string to, string why)
    {
        var file = RecordRun();
        Rewrite(file, line => line, header: header =>
        {
            // Replace does nothing when its text is absent, so without this check a change in the
            // header's format would leave the recording unaltered.
            Assert.Contains(from, header);
            return header.Replace(from, to);
        });
        // Taken after the recording run, which writes the queue, and compared after the replay: a
        // refused recording must not add an event to it.
        var queue = File.ReadAllBytes(Path.Combine(Data, "analytics", "queue.jsonl"));
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", file);
        Assert.True(code == 2, err);
        Assert.Contains($"brickwork: The recording \"{file}\" is refused: ", err);
        Assert.Contains(why, err);
        Assert.Equal(queue, File.ReadAllBytes(Path.Combine(Data, "analytics", "queue.jsonl")));
    }

    // A recording is read whole: what never ends or never comes is refused at once.
    [Theory]
    [InlineData("device", "was not read because it is not a regular file")]
    [InlineData("pipe", "was not read because it is not a regular file (a pipe or a device)")]
    [InlineData("folder", "was not read because it is a folder, not a file")]
    [InlineData("huge", "bytes long, far larger than such a file can be")]
    [InlineData("missing", "does not exist")]
    public void A_recording_that_is_no_small_regular_file_is_refused_with_exit_2(string kind, string why)
    {
        // For "missing" no case below applies, so the path stays without a file.
        string file = Path.Combine(dir, "odd.jsonl");
        switch (kind)
        {
            case "device": file = "/dev/zero"; break;
            // 0x180 is octal 600, read and write for the owner. Nothing opens the pipe for
            // writing, so a plain open for reading would block.
            case "pipe": Assert.Equal(0, mkfifo(file, 0x180)); break;
            case "folder": Directory.CreateDirectory(file); break;
            case "huge":
                // One byte over the limit is the smallest length that must be refused; the file is
                // closed before the child starts.
                using (var f = File.Create(file)) f.SetLength(InputReplayMax + 1); // sparse: no room taken
                break;
        }
        // Started with a limit of 60 seconds, because a replay that did try to read the device or
        // the pipe would not end by itself.
        var (code, err) = ChildRun.Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), "--headless", "--data-dir", Data, "--replay", file], timeoutMs: 60000);
        Assert.True(code == 2, err);
        Assert.Contains($"brickwork: The recording \"{file}\" ", err);
        Assert.Contains(why, err);
    }

    /// <summary>
    /// Taken from the engine so that the "huge" case follows the limit when it changes.
    /// </summary>
    private const long InputReplayMax = Brickwork.Engine.Host.InputReplay.MaxBytes;

    /// <summary>
    /// Called directly because .NET's file classes cannot create a named pipe at a path; it returns
    /// 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_replay_sends_nothing_and_leaves_the_queue_settings_and_install_id_as_they_were()
    {
        var file = RecordRun();
        using var server = new LoopbackAnalyticsServer();
        // The player's own configuration uploads; the replay's run was played before and is nobody's play.
        File.WriteAllText(Path.Combine(Data, "brickwork.json"), $"{{\"Analytics\":{{\"Endpoint\":\"{server.Endpoint}\",\"ApiKey\":\"secret\"}}}}");
        // Taken after brickwork.json is written, so the configuration is among the files that must
        // stay the same.
        var before = Snapshot();
        var (code, err) = ChildRun.Built("--headless", "--data-dir", Data, "--replay", file);
        Assert.True(code == 0, err);
        Assert.Contains("The replay matches the recording: 240 frames.", err);
        Assert.Equal(0, server.Requests);
        var after = Snapshot();
        // Equal names in equal order mean no file was added or removed, which also lets the loop
        // below look up each name.
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
    }

    // Every file of the data folder but the log (which says what the replay did) and the lock.
    private SortedDictionary<string, byte[]> Snapshot()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(Data, f);
            // The prefix also skips log files with a suffix, such as brickwork.log.1, while the
            // lock is matched by its exact name.
            if (name.StartsWith("brickwork.log", StringComparison.Ordinal) || name == "brickwork.lock") continue;
            files[name] = File.ReadAllBytes(f);
        }
        return files;
    }
}
