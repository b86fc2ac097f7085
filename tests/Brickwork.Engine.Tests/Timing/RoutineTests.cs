/*
 * Checks how named routines on a component start, wait, stop and fail, with frames stepped by
 * hand. Make supplies a headless host and an owner component for most tests. Steps is the usual
 * routine body: it writes one entry at the start and one per wait passed, with the frame number,
 * into a list that the test compares. Frame numbers start from 0, so a test that runs one frame
 * before starting a routine sees its first entry at frame 1.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Timing;

public partial class RoutineTests
{
    private sealed partial class Host : Component { }

    /// <summary>
    /// The caller owns the host and must dispose it; the tests do so with a using on the returned
    /// value. The object's name, owner, is also what the logged error of a throwing routine is
    /// matched against.
    /// </summary>
    private static (HeadlessHost host, Host c) Make()
    {
        var host = HeadlessHost.WithoutDisk();
        var c = new GameObject("owner").AddComponent<Host>();
        return (host, c);
    }

    /// <summary>
    /// As an iterator it runs nothing until it is first advanced, so an entry with :0 proves that
    /// the routine began. With two frame waits, started at frame 1, the list becomes r:0@1, r:1@2,
    /// r:2@3.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, string id, params Wait[] waits)
    {
        log.Add(id + ":0@" + Brickwork.Engine.Timing.Time.FrameCount);
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add(id + ":" + (i + 1) + "@" + Brickwork.Engine.Timing.Time.FrameCount);
        }
    }

    [Fact]
    public void StepsUpToTheFirstWait_RunInsideTheStartCall()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Frame();
        var log = new List<string>();
        c.StartRoutine("r", Steps(log, "r", Wait.Frame, Wait.Frame));
        Assert.Equal(new[] { "r:0@1" }, log);
        host.RunFrames(3);
        Assert.Equal(new[] { "r:0@1", "r:1@2", "r:2@3" }, log);
        Assert.False(c.IsRoutineRunning("r"));
    }

    [Theory]
    [InlineData(1f, 60)]       // 60 steps of 1/60 s reach 1 s exactly, despite float error
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]        // zero: next frame, never the same one
    [InlineData(-3f, 1)]       // negative counts as 0
    [InlineData(float.NaN, 1)] // so does NaN
    public void SecondWait_ResumesInTheFirstFrameThatReachesIt(float seconds, int framesLater)
    {
        var (host, c) = Make();
        using var _ = host;
        host.Frame();
        var log = new List<string>();
        c.StartRoutine("w", Steps(log, "w", Wait.Seconds(seconds)));
        // For 1 s, 59 frames must leave just the start entry and the 60th adds w:1@61, as the
        // routine began at frame 1. For zero, no frame is run before the first check.
        host.RunFrames(framesLater - 1);
        Assert.Single(log);
        host.Frame();
        Assert.Equal($"w:1@{1 + framesLater}", log[1]);
    }

    [Fact]
    public void TimeScaleZero_HoldsSecondWaits_ButNotFrameWaits()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Frame();
        var log = new List<string>();
        c.StartRoutine("s", Steps(log, "s", Wait.Seconds(0.1f)));
        c.StartRoutine("f", Steps(log, "f", Wait.Frame));
        host.World.Clock.TimeScale = 0;
        host.RunFrames(20);
        Assert.Contains(log, x => x.StartsWith("f:1", StringComparison.Ordinal));
        Assert.DoesNotContain(log, x => x.StartsWith("s:1", StringComparison.Ordinal));
        host.World.Clock.TimeScale = 1;
        // 0.1 s is 6 steps of 1/60 s, so 7 are enough once time moves again.
        host.RunFrames(7);
        Assert.Contains(log, x => x.StartsWith("s:1", StringComparison.Ordinal));
    }

    [Fact]
    public void StopByName_EndsEveryInstanceOfThatName_AlsoFromInsideOne()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator<Wait> Stopper()
        {
            log.Add("stopper runs");
            yield return Wait.Frame;
            // Stops the two Steps routines and this one, which bears the same name. The running
            // step still goes on to its next yield, then is not resumed.
            c.StopRoutine("dup");
            log.Add("after stop, same step");
            yield return Wait.Frame;
            log.Add("never");
        }
        c.StartRoutine("dup", Steps(log, "a", Wait.Frame, Wait.Frame, Wait.Frame));
        c.StartRoutine("dup", Steps(log, "b", Wait.Frame, Wait.Frame, Wait.Frame));
        c.StartRoutine("other", Steps(log, "o", Wait.Frame, Wait.Frame));
        c.StartRoutine("dup", Stopper());
        host.RunFrames(4);
        Assert.Contains("after stop, same step", log);
        Assert.DoesNotContain("never", log);
        Assert.Contains("o:2@2", log);
        // Frame 1 may still log a:1 and b:1, since those routines were started before the stopper;
        // from frame 2 on nothing may follow.
        Assert.DoesNotContain(log, x => x.StartsWith("a:2", StringComparison.Ordinal) || x.StartsWith("b:2", StringComparison.Ordinal));
        Assert.False(c.IsRoutineRunning("dup"));
    }

    [Fact]
    public void DeactivatingTheObjectOrAnAncestor_EndsItsRoutines()
    {
        using var host = HeadlessHost.WithoutDisk();
        var parent = new GameObject("parent");
        var c = new GameObject("kid", parent).AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine("r", Steps(log, "r", Wait.Frame, Wait.Frame));
        parent.SetActive(false);
        // Turning the parent on again must not revive the routine: only the entry from the start
        // call, at frame 0, remains.
        parent.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(new[] { "r:0@0" }, log);
    }

    // The allocation tests tell a frame's allocations apart by its starts: every start made counts,
    // from outside or inside a routine, and one refused on an inactive object (its body was made).
    [Fact]
    public void Starts_CountsEveryStartAskedFor()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        long before = host.World.Routines.Starts;
        c.StartRoutine("outer", StartsAnother(c, log));
        host.RunFrames(2);
        c.GameObject.SetActive(false);
        c.StartRoutine("refused", Steps(log, "refused", Wait.Frame));
        // outer, inner and refused make 3; inner is started by outer in frame 1.
        Assert.Equal(3, host.World.Routines.Starts - before);
        Assert.Contains("inner:0@1", log);
        Assert.DoesNotContain(log, x => x.StartsWith("refused", StringComparison.Ordinal));
    }

    private static IEnumerator<Wait> StartsAnother(Host c, List<string> log)
    {
        yield return Wait.Frame;
        c.StartRoutine("inner", Steps(log, "inner", Wait.Frame, Wait.Frame, Wait.Frame));
    }

    [Fact]
    public void RoutineOnAnInactiveObject_DoesNotStart_AndSaysSoOnce()
    {
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("off");
        var c = go.AddComponent<Host>();
        go.SetActive(false);
        var log = new List<string>();
        Assert.Null(c.StartRoutine("r", Steps(log, "r", Wait.Frame)));
        c.StartRoutine("r", Steps(log, "r", Wait.Frame));
        Assert.Empty(log);
        Assert.Single(host.World.Log.Recent, l => l.Contains("\"r\" not started", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedWithComponentAndName_AndEnds()
    {
        var (host, c) = Make();
        using var _ = host;
        IEnumerator<Wait> Bad()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("kaput");
        }
        // The start call only reaches the wait; the throw comes in a later frame, so the host's
        // stepping has to catch it.
        c.StartRoutine("Bad", Bad());
        host.RunFrames(3);
        Assert.False(c.IsRoutineRunning("Bad"));
        Assert.Contains(host.World.Log.Recent, l => l.Contains("Host on 'owner'") && l.Contains("\"Bad\"") && l.Contains("kaput"));
    }
}
