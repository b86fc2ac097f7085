/*
 * Records 90 frames of scripted input to a file, plays them into a fresh host built the same way
 * and compares the outcome. Stage builds the world both runs start from; Record drives it with a
 * script, and Replay drives it with the time steps read from the file. In both, the recorder or
 * replay must be set as the world's Input and as the AfterStep hook before the first frame it
 * covers. Further tests damage the file and expect Load to refuse it with a reason, and check that
 * recording does not allocate.
 */
using System.Numerics;
using System.Text;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>Recording a run's input and time steps, and playing them back frame for frame.</summary>
public sealed partial class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own directory
    /// and the fixed file names cannot clash.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("brickwork-recording-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // Moves with the pointer, the keys, the time step and the random generator, and stores a count.
    private sealed partial class Follower : Component
    {
        protected override void Update()
        {
            var p = Transform.Position;
            if (Pointer.Held) p += new Vector3(Pointer.Delta.X, Pointer.Delta.Y, 0) * 0.01f;
            // The random draw depends on the key, so a press that was lost or moved in replay
            // would show in Z.
            if (Keyboard.PressedThisFrame(KeyCode.Space)) p.Z += Rng.Range(1, 100);
            p.Y += Time.DeltaTime;
            Transform.Position = p;
            if (Pointer.ReleasedThisFrame) Prefs.SetInt("Releases", Prefs.GetInt("Releases") + 1);
        }
    }

    private static HeadlessHost Stage(out GameObject mover)
    {
        // Recording and replay need the same seed, or the draw made on Space would differ between
        // them.
        var host = HeadlessHost.WithoutDisk(seed: 7);
        host.World.RegisterScene("Yard", _ => new GameObject("Mover").AddComponent<Follower>());
        host.World.LoadScene("Yard");
        // Carries out the scene load, so that "Mover" can be found. It runs before a recorder or
        // replay is attached and is not one of the 90 frames.
        host.Frame();
        mover = host.World.Find("Mover")!;
        return host;
    }

    private string Record(out string digest, out GameObject mover, Action<HeadlessHost, int>? script = null)
    {
        var path = Path.Combine(dir, "run.jsonl");
        using var host = Stage(out mover);
        using var recorder = new InputRecorder(host.World, host.Pointer, path, new RecordingHeader { Seed = 7, Step = host.Step });
        host.World.Input = recorder;
        host.AfterStep = recorder.AfterStep;
        for (int f = 0; f < 90; f++)
        {
            (script ?? Play)(host, f);
            host.Frame(f % 3 == 0 ? 1 / 30f : 1 / 60f); // uneven steps, as a real clock gives
        }
        // Taken after the last frame and while the host is still alive; the using declarations
        // dispose the recorder first and then the host, on return.
        digest = recorder.Finish();
        return path;
    }

    /// <summary>
    /// The pointer goes down at f = 10, drags until f = 39, where it is at (373, 217), and comes up
    /// at 40. Space is down for one frame, from 50 to 51.
    /// </summary>
    private static void Play(HeadlessHost host, int f)
    {
        if (f == 10) host.Press(new Vector2(100, 100));
        if (f is > 10 and < 40) host.MoveTo(new Vector2(100 + f * 7, 100 + f * 3));
        if (f == 40) host.Release();
        if (f == 50) host.Pointer.KeyDown(KeyCode.Space);
        if (f == 51) host.Pointer.KeyUp(KeyCode.Space);
        if (f == 60) { host.Press(new Vector2(5, 5)); host.Release(); } // a tap between two frames
    }

    private static (InputReplay Replay, string Digest, GameObject Mover) Replay(string path, Action<HeadlessHost, int>? meddle = null)
    {
        var replay = InputReplay.Load(path);
        using var host = Stage(out var mover);
        host.World.Input = replay;
        host.AfterStep = replay.AfterStep;
        // The recording decides the length of the run: the loop ends when the replay is done, and
        // each frame takes its recorded step, uneven ones included.
        for (int f = 0; !replay.Done; f++)
        {
            meddle?.Invoke(host, f);
            host.Frame(replay.NextStep);
        }
        // The digest is worked out before the using declaration disposes the host.
        return (replay, RunDigest.Digest(host.World, out _), mover);
    }

    [Fact]
    public void A_replay_repeats_the_recorded_run_frame_for_frame()
    {
        var path = Record(out var digest, out var recorded);
        var (replay, replayed, mover) = Replay(path);
        Assert.Equal(90, replay.FrameCount);
        Assert.Null(replay.FirstDivergence);
        Assert.Equal(digest, replay.RecordedDigest);
        Assert.Equal(digest, replayed);
        Assert.Equal(recorded.Transform.Position, mover.Transform.Position);
        Assert.True(recorded.Transform.Position.Z > 0 && recorded.Transform.Position.X > 0); // the key and the drag did something
        Assert.Equal(7UL, replay.Header.Seed);
    }

    [Fact]
    public void A_run_that_goes_its_own_way_is_caught_at_the_first_frame_that_differs()
    {
        var path = Record(out var digest, out _);
        var (replay, replayed, _) = Replay(path, (host, f) =>
        {
            // f counts from 0, so 30 frames have passed unchanged before this small shift, which
            // no recorded input accounts for.
            if (f == 30) host.World.Find("Mover")!.Transform.Position += new Vector3(0, 0, 0.001f);
        });
        Assert.Equal(31, replay.FirstDivergence); // the 31st frame is the first to step with it
        Assert.NotEqual(digest, replayed);
    }

    public static TheoryData<string, Func<string, string>, string> Tampered => new()
    {
        { "a sample changed", f => f.Replace("\"held\":1", "\"held\":0"), "its checksum does not match" },
        { "cut short", f => f[..f.LastIndexOf("{\"end\"", StringComparison.Ordinal)], "it has no end line" },
        // Killed while writing: the last line is part of one, which may or may not look like JSON.
        { "killed in a frame", f => f[..(f.IndexOf("{\"f\":10,", StringComparison.Ordinal) + 12)], "it was cut short: its last line (line 11) is incomplete" },
        { "killed after a frame's opening brace", f => f[..(f.IndexOf("{\"f\":10,", StringComparison.Ordinal) + 1)], "it was cut short: its last line (line 11) is incomplete" },
        { "killed in a frame's last number", f => f[..(f.IndexOf("\n{\"f\":11,", StringComparison.Ordinal) - 3)], "it was cut short: its last line (line 11) is incomplete" },
        { "killed in the end line", f => f[..(f.LastIndexOf("{\"end\"", StringComparison.Ordinal) + 20)], "it was cut short: its last line" },
        { "killed in the first line", f => f[..30], "it was cut short: its first line is incomplete" },
        { "killed right after the first line", f => f[..(f.IndexOf('\n') + 1)], "it has no end line: it was cut short" },
        { "a frame dropped", f => DropLine(f, 5), "its checksum does not match" },
        { "a newer format", f => f.Replace("\"version\":1", "\"version\":2"), "format version 2, newer than this build reads (version 1)" },
        { "not a recording", _ => "{\"hello\":1}\n", "it is not a Brickwork recording" },
        { "not JSON", _ => "\u0001\u0002garbage\n", "line 1 is not a JSON object" },
        { "empty", _ => "", "it is empty" },
    };

    /// <summary>
    /// The index counts from 0 with the header at 0, so 5 removes the fifth frame. The remaining
    /// lines are still whole, which leaves the checksum to give it away.
    /// </summary>
    private static string DropLine(string text, int index)
    {
        var lines = new List<string>(text.Split('\n'));
        lines.RemoveAt(index);
        return string.Join('\n', lines);
    }

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_recording_that_is_not_whole_and_unaltered_is_refused(string name, Func<string, string> tamper, string why)
    {
        var path = Record(out _, out _);
        // Written without a byte order mark, so that the tampering is the only change to the file.
        File.WriteAllText(path, tamper(File.ReadAllText(path)), new UTF8Encoding(false));
        var e = Assert.Throws<RecordingException>(() => InputReplay.Load(path));
        // The case name and the actual message are given on failure, since Contains alone would
        // only report false.
        Assert.True(e.Message.Contains(why, StringComparison.Ordinal), $"{name}: {e.Message}");
        Assert.StartsWith($"The recording \"{path}\" is refused: ", e.Message);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_warm()
    {
        var path = Path.Combine(dir, "alloc.jsonl");
        using var host = Stage(out _);
        using var recorder = new InputRecorder(host.World, host.Pointer, path, new RecordingHeader());
        host.World.Input = recorder;
        host.AfterStep = recorder.AfterStep;
        // Lets first-time work such as JIT compilation happen before the measurement.
        host.RunFrames(30);
        Assert.Equal(0, Allocations.Least(() => host.RunFrames(60)));
    }
}
