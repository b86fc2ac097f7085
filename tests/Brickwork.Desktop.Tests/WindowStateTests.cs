using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Services;

namespace Brickwork.Desktop.Tests;

/// <summary>The window's state reaching the social client, which tells the game it is hidden or shown.</summary>
public sealed class WindowStateTests
{
    private sealed class Rig
    {
        public readonly World World = new();
        /// <summary>
        /// What the game was told, in order: false for hidden, true for shown.
        /// </summary>
        public readonly List<bool> Shown = new();
        public readonly List<ApplicationEvent> Raised = new();
        public readonly WindowHost Host;

        public Rig()
        {
            World.RegisterScene("Empty", _ => { });
            World.LoadScene("Empty");
            World.Services.Social = new SocialClient();
            World.Services.Social.Initialize(() => { }, Shown.Add);
            // Never opened: the state mapping needs no window.
            Host = new WindowHost(World);
            Host.StateChanged += Raised.Add;
            // One step before any observation puts the setup behind the test; it leaves Shown
            // empty, as the unchanged-state test relies on.
            World.Step(1f / 60f);
        }

        public void Observe(bool minimized, bool focused)
        {
            // Observing raises the host's events at once, but the game hears of the change only
            // through the step that follows.
            Host.ObserveWindowState(minimized, focused);
            World.Step(1f / 60f);
        }
    }

    [Fact]
    public void Minimising_or_unfocusing_hides_the_game_until_the_window_is_back_on_both_counts()
    {
        var r = new Rig();
        r.Observe(minimized: true, focused: true);
        Assert.Equal([false], r.Shown);
        r.Observe(minimized: false, focused: true);
        Assert.Equal([false, true], r.Shown);

        // Unfocused, then minimised as well: restoring alone does not show it, the focus coming back does.
        r.Observe(minimized: false, focused: false);
        r.Observe(minimized: true, focused: false);
        r.Observe(minimized: false, focused: false);
        // Shown means focused and not minimised. All three observations leave the window
        // unfocused, so the game is told once that it is hidden and nothing after that.
        Assert.Equal([false, true, false], r.Shown);
        r.Observe(minimized: false, focused: true);
        Assert.Equal([false, true, false, true], r.Shown);

        // The raw events are not combined: six changes were raised although the game was told of
        // only four.
        Assert.Equal(
            [ApplicationEvent.Minimized, ApplicationEvent.Restored, ApplicationEvent.FocusLost, ApplicationEvent.Minimized,
             ApplicationEvent.Restored, ApplicationEvent.FocusGained],
            r.Raised);
        Assert.Equal(2, r.World.Log.CountOf("Window: minimised"));
        Assert.Equal(1, r.World.Log.CountOf("Window: focus gained"));
    }

    [Fact]
    public void An_unchanged_state_or_a_change_undone_within_a_frame_tells_the_game_nothing()
    {
        var r = new Rig();
        for (int i = 0; i < 3; i++) r.Observe(minimized: false, focused: true);
        Assert.Empty(r.Raised);
        // Focus lost and back before the client's turn in the frame.
        r.Host.ObserveWindowState(false, false);
        r.Host.ObserveWindowState(false, true);
        r.World.Step(1f / 60f);
        Assert.Equal([ApplicationEvent.FocusLost, ApplicationEvent.FocusGained], r.Raised);
        // Both raw events came, but the step found the same combined state as before, so there was
        // nothing to tell.
        Assert.Empty(r.Shown);
    }

    [Fact]
    public void A_failing_state_listener_is_logged_and_the_game_is_still_told()
    {
        var r = new Rig();
        // Added after the rig's own listener; the exception must not escape ObserveWindowState, or
        // the step after it would not run.
        r.Host.StateChanged += _ => throw new InvalidOperationException("listener broke");
        r.Observe(minimized: true, focused: true);
        Assert.Equal([false], r.Shown);
        Assert.Contains(r.World.Log.Recent, l => l.Contains("listener broke"));
    }
}

/// <summary>The same through a real X focus change (minimising needs a window manager, which the virtual screen has not).</summary>
[Collection("window")]
public sealed class WindowFocusTests
{
    private readonly WindowFixture f;

    public WindowFocusTests(WindowFixture f) => this.f = f;

    [WindowFact]
    public void Focus_moving_away_from_the_window_and_back_hides_and_shows_the_game()
    {
        // The world is shared with the other window tests, so its client is kept here and put back
        // in the finally block.
        var original = f.World.Services.Social;
        var shown = new List<bool>();
        var social = new SocialClient();
        social.Initialize(() => { }, shown.Add);
        f.World.Services.Social = social;
        var id = XInput.WindowId();
        try
        {
            XInput.Run("windowfocus", "--sync", id);
            f.Frames(5);
            // Gaining the focus above may itself have been reported; clearing the list makes the
            // counts below start from a focused, shown window.
            shown.Clear();
            // Without a window manager the root window can take the focus.
            var root = XInput.Run("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            XInput.Run("windowfocus", "--sync", root);
            // The X event arrives in its own time, so the test polls for up to 120 frames instead
            // of expecting it in the next one.
            Assert.True(f.FramesUntil(() => shown.Count > 0, 120), "the game was never told it is hidden");
            Assert.Equal([false], shown);
            Assert.True(social.IsHidden);
            XInput.Run("windowfocus", "--sync", id);
            Assert.True(f.FramesUntil(() => shown.Count > 1, 120), "the game was never told it is shown again");
            Assert.Equal([false, true], shown);
        }
        finally
        {
            // The window gets its focus back and a few frames to notice while the test's own
            // client is still in place, so the original client is not handed this change.
            XInput.Run("windowfocus", "--sync", id);
            f.Frames(3);
            f.World.Services.Social = original;
        }
    }
}

/// <summary>The real window while minimised: the world steps at a low rate and nothing is drawn.</summary>
[Collection("window")]
public sealed class MinimisedWindowTests
{
    private readonly WindowFixture f;

    public MinimisedWindowTests(WindowFixture f) => this.f = f;

    [WindowFact]
    public void Minimised_TheWorldStepsWithoutDrawing_TenTimesASecond_AndRestoredItDrawsAgain()
    {
        var marks = new List<string>();
        bool minimised = true;
        f.Host.Mark = marks.Add;
        f.Host.MinimizedProbe = () => minimised;
        try
        {
            int frame = f.World.Clock.Frame, idle = f.Host.IdleFrames;
            // Each idle frame sleeps out its tenth of a second (a busy machine can only make it longer).
            var clock = System.Diagnostics.Stopwatch.StartNew();
            f.Frames(3);
            Assert.True(clock.Elapsed.TotalSeconds >= 3.0 / WindowHost.IdleFps - 0.01, $"three idle frames in {clock.Elapsed.TotalMilliseconds:0} ms");
            Assert.True(f.Host.Idle);
            Assert.Equal(3, f.World.Clock.Frame - frame);
            Assert.Equal(3, f.Host.IdleFrames - idle);
            Assert.DoesNotContain("present", marks);
            Assert.Contains("step", marks);
            Assert.True(((SocialClient)f.World.Services.Social).IsHidden); // the social client was told

            minimised = false;
            marks.Clear();
            f.Frames(1);
            Assert.False(f.Host.Idle);
            Assert.Contains("present", marks);
            Assert.False(((SocialClient)f.World.Services.Social).IsHidden);
        }
        finally
        {
            f.Host.Mark = null;
            f.Host.MinimizedProbe = null;
            f.Frames(2);
        }
    }
}
