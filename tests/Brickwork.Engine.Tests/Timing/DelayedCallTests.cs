/*
 * Pins down when calls scheduled with Invoke run, in frames stepped by hand on a headless host.
 * Tests create the host, then a Caller on a new object, then schedule callbacks that write to Log.
 * Log is compared after an exact number of frames, so an early, late or missing call shows.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Timing;

public partial class DelayedCallTests
{
    private sealed partial class Caller : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Run from Update, which lets a test schedule from inside a frame; null means the update
        /// does nothing.
        /// </summary>
        public Action? DuringUpdate;
        protected override void Update() => DuringUpdate?.Invoke();
    }

    [Fact]
    public void ZeroDelay_RunsInTheNextDelayedCallPhase_NeverInsideTheCall()
    {
        using var host = HeadlessHost.WithoutDisk();
        var c = new GameObject("c").AddComponent<Caller>();
        host.Frame();
        c.DuringUpdate = () =>
        {
            // Cleared first, or the second frame's update would schedule the calls again.
            c.DuringUpdate = null;
            c.Invoke("Now", () =>
            {
                c.Log.Add("Now@" + Brickwork.Engine.Timing.Time.FrameCount);
                c.Invoke("Chained", () => c.Log.Add("Chained@" + Brickwork.Engine.Timing.Time.FrameCount), 0);
            }, 0);
            c.Log.Add("after schedule");
        };
        host.RunFrames(2);
        Assert.Equal(new[] { "after schedule", "Now@2", "Chained@3" }, c.Log);
    }

    [Fact]
    public void Delay_CountsScaledTime_AndCancelAndIsInvokingWork()
    {
        using var host = HeadlessHost.WithoutDisk();
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("LateWin", () => c.Log.Add("win"), 1f);
        // Due after 30 frames of 1/60 s, so the empty log after 59 also proves the cancel.
        c.Invoke("Other", () => c.Log.Add("other"), 0.5f);
        Assert.True(c.IsInvoking("LateWin"));
        host.World.Clock.TimeScale = 0;
        host.RunFrames(100);
        Assert.Empty(c.Log);
        host.World.Clock.TimeScale = 1;
        c.CancelInvoke("Other");
        host.RunFrames(59);
        Assert.Empty(c.Log);
        host.Frame();
        Assert.Equal(new[] { "win" }, c.Log);
        Assert.False(c.IsInvoking("LateWin"));
    }

    [Fact]
    public void Deactivation_DoesNotCancel()
    {
        using var host = HeadlessHost.WithoutDisk();
        var c = new GameObject("c").AddComponent<Caller>();
        // Due after about 6 frames; 10 leave room to spare.
        c.Invoke("x", () => c.Log.Add("ran"), 0.1f);
        c.GameObject.SetActive(false);
        host.RunFrames(10);
        Assert.Equal(new[] { "ran" }, c.Log);
    }

    [Fact]
    public void ThrowingCall_IsLogged_AndOthersStillRun()
    {
        using var host = HeadlessHost.WithoutDisk();
        var c = new GameObject("c").AddComponent<Caller>();
        // Scheduled ahead of Good, so a throw that ended the phase would leave Log empty.
        c.Invoke("Bad", () => throw new InvalidOperationException("nope"), 0);
        c.Invoke("Good", () => c.Log.Add("good"), 0);
        host.Frame();
        Assert.Equal(new[] { "good" }, c.Log);
        Assert.Contains(host.World.Log.Recent, l => l.Contains("\"Bad\"") && l.Contains("nope"));
    }
}
