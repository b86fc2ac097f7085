/*
 * Pins which lifecycle callbacks run, in what order and how often, as objects are made, shown,
 * hidden and destroyed. Probes write lines such as "a.Update" to a journal list shared within a
 * test, and hooks on them change the scene from inside a callback. The tests drive a headless host
 * frame by frame and compare the journal, clearing it where only later calls matter. Awake and
 * OnEnable run inside the call that activates an object, while Start waits for the next update
 * phase. Two tests use no journal and look at the activation version and the active flags instead.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>
/// Tests that build an inactive object switch it off before adding probes, because a probe added to
/// an active object wakes at once.
/// </summary>
public class LifecycleTests
{
    // What can change which objects show: each must move the version on, and a frame that shows or hides nothing must not.
    public static TheoryData<string> ShowingChanges => new() { "make one", "hide a parent", "show it again", "hide a hidden child's parent", "destroy one", "load a scene" };

    [Theory]
    [MemberData(nameof(ShowingChanges))]
    public void TheActivationVersion_MovesOnWhenAnythingIsShownOrHidden_AndOnlyThen(string change)
    {
        using var host = HeadlessHost.WithoutDisk();
        host.World.RegisterScene("next", _ => new GameObject("fresh"));
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        var hidden = new GameObject("hidden", child);
        hidden.SetActive(false);
        // Hidden before the version is read, so that showing it again in the switch below is a
        // real change and not a repeat of the current state.
        if (change == "show it again") parent.SetActive(false);
        host.Frame();
        // The baseline. A further frame and a SetActive with the value already held must both
        // leave it as it is, or the final check would prove nothing about the chosen change.
        int before = host.World.ActivationVersion;
        host.Frame();
        parent.SetActive(parent.ActiveSelf); // no change
        Assert.Equal(before, host.World.ActivationVersion);

        switch (change)
        {
            case "make one": _ = new GameObject("new"); break;
            case "hide a parent": parent.SetActive(false); break;
            case "show it again": parent.SetActive(true); break;
            // The grandchild is already off, but the child itself is still showing, so hiding it
            // must move the version.
            case "hide a hidden child's parent": child.SetActive(false); break;
            case "destroy one": GameObject.Destroy(child); break;
            // LoadScene only asks for the load; the frame after it carries it out, so without that
            // frame the version would be read too early.
            default: host.World.LoadScene("next"); host.Frame(); break;
        }
        Assert.NotEqual(before, host.World.ActivationVersion);
    }

    [Fact]
    public void SceneLoad_WakesEveryActiveObjectBeforeAnyStart_AndStartPrecedesFirstUpdate()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        host.World.RegisterScene("level", s =>
        {
            var a = new GameObject("a");
            a.AddProbe("a1", journal);
            a.AddProbe("a2", journal);
            var b = new GameObject("b", a);
            b.AddProbe("b", journal);
            var hidden = new GameObject("hidden");
            // Off before its probe is added, so "h" must not appear in the journal in any phase.
            hidden.SetActive(false);
            hidden.AddProbe("h", journal);
        });
        host.World.LoadScene("level");
        Assert.Empty(journal); // the load happens at the start of the next frame
        host.Frame();
        // Each phase finishes for the whole scene before the next begins, except that Awake and
        // OnEnable go in pairs, component by component. A parent's components come before its
        // child's.
        Assert.Equal(new[]
        {
            "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b.Awake", "b.OnEnable",
            "a1.Start", "a2.Start", "b.Start",
            "a1.Update", "a2.Update", "b.Update",
            "a1.LateUpdate", "a2.LateUpdate", "b.LateUpdate",
        }, journal);
        Assert.Equal("level", host.World.ActiveSceneName);
    }

    [Fact]
    public void FirstActivation_CreatesInsideSetActive_StartWaitsForNextUpdatePhase()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var screen = new GameObject("screen");
        screen.SetActive(false);
        screen.AddProbe("s", journal);
        host.Frame();
        Assert.Empty(journal);

        screen.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, journal);
        journal.Clear();
        screen.SetActive(false);
        screen.SetActive(true); // no second Awake
        Assert.Equal(new[] { "s.OnDisable", "s.OnEnable" }, journal);
        journal.Clear();
        // The Start still owed from the first activation runs here, once, just before the first
        // Update, although the screen was hidden and shown again in between.
        host.Frame();
        Assert.Equal(new[] { "s.Start", "s.Update", "s.LateUpdate" }, journal);
    }

    [Fact]
    public void ComponentCreatedDuringUpdate_StartsNextFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var go = new GameObject("spawner");
        var spawner = go.AddProbe("a", journal);
        spawner.OnUpdated = p =>
        {
            // The frame test limits this to one spawn; the hook runs in each of the three updates
            // and would otherwise add a new "late" every time.
            if (Time.FrameCount == 2) new GameObject("late").AddProbe("late", journal);
        };
        host.RunFrames(3);
        int awake = journal.IndexOf("late.Awake");
        int start = journal.IndexOf("late.Start");
        // IndexOf gives -1 for a missing entry. With awake at 0 or more, start > awake also proves
        // that Start was found.
        Assert.True(awake >= 0 && start > awake);
        // Awake in frame 2's update, Start at the start of frame 3's update phase, before a's Update.
        Assert.Equal("late.Start", journal[start]);
        Assert.Equal("a.Update", journal[start + 1]);
        Assert.Equal("late.Update", journal[start + 2]);
    }

    [Fact]
    public void ScreenThatHidesItselfInItsOwnEnable_GetsEachCallbackOnce()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var screen = new GameObject("choice");
        screen.SetActive(false);
        var first = screen.AddProbe("first", journal);
        screen.AddProbe("second", journal);
        var child = new GameObject("child", screen);
        child.AddProbe("child", journal);
        // Runs inside first's OnEnable, while SetActive(true) is still working through the
        // components. The pass must stop there, before it reaches "second" or the child.
        first.OnEnabled = p => p.GameObject.SetActive(false);

        screen.SetActive(true);
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "first.OnDisable" }, journal);
        Assert.False(screen.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        host.Frame();
        Assert.Equal(3, journal.Count); // no Start, no Update for a hidden screen

        journal.Clear();
        first.OnEnabled = null;
        screen.SetActive(true);
        // "first" has had its Awake and only gets OnEnable. The others were never reached by the
        // interrupted pass, so their Awake comes now.
        Assert.Equal(new[] { "first.OnEnable", "second.Awake", "second.OnEnable", "child.Awake", "child.OnEnable" }, journal);
    }

    [Fact]
    public void DeactivatingAnotherObjectFromUpdate_SkipsNothingAndDoublesNothing()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = new GameObject("a").AddProbe("a", journal);
        var b = new GameObject("b").AddProbe("b", journal);
        var c = new GameObject("c").AddProbe("c", journal);
        host.Frame();
        journal.Clear();
        // a hides b and re-shows it in the same update: b's Update must run at most once this frame.
        a.OnUpdated = _ => { b.GameObject.SetActive(false); b.GameObject.SetActive(true); };
        host.Frame();
        Assert.Equal(1, journal.Count(x => x == "a.Update"));
        Assert.Equal(1, journal.Count(x => x == "c.Update"));
        // Zero or one is accepted: the test leaves open whether an object shown again in mid-phase
        // still updates in that frame, and rules out only a second update.
        Assert.True(journal.Count(x => x == "b.Update") <= 1);
        Assert.Contains("b.OnDisable", journal);
        Assert.Equal(journal.IndexOf("b.OnDisable") + 1, journal.IndexOf("b.OnEnable"));
        host.Frame();
        // The journal was not cleared after the previous frame, so 2 means one update of c in each
        // of the two frames.
        Assert.Equal(2, journal.Count(x => x == "c.Update"));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsParents_AndChildrenKeepTheirOwnFlag()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        // The leaf's own flag is off before the root is touched. Showing the root again therefore
        // brings back "mid" but not the leaf.
        leaf.SetActive(false);
        root.SetActive(false);
        Assert.False(mid.ActiveInHierarchy);
        Assert.True(mid.ActiveSelf);
        root.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Same(leaf, root.GetChild(0).GetChild(0));
        Assert.Same(leaf, root.Find("mid/leaf"));
        // Find takes a path of names below the object and gives null when a part of it has no
        // match.
        Assert.Null(root.Find("mid/nope"));
    }

    [Fact]
    public void AwakeThatDeactivatesItsParent_StopsTheRestOfThePass()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var root = new GameObject("root");
        root.SetActive(false);
        var kid = new GameObject("kid", root);
        var k = kid.AddProbe("kid", journal);
        new GameObject("kid2", root).AddProbe("kid2", journal);
        // Hides the root from inside kid's Awake. What would have followed is dropped: kid's own
        // OnEnable and everything of kid2.
        k.OnAwake = p => root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "kid.Awake" }, journal);
        // The hook is still set, but kid's Awake does not run a second time, so nothing stops this
        // pass and kid2 wakes. The off and on after it must add no further Awake.
        root.SetActive(true);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(1, journal.Count(x => x == "kid.Awake"));
        Assert.Equal(1, journal.Count(x => x == "kid2.Awake"));
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_ButStillWakes()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var go = new GameObject("go");
        go.SetActive(false);
        var p = go.AddProbe("p", journal);
        // Disabled before the object is first shown: activation still brings Awake, but OnEnable,
        // Start and the updates are held back.
        p.Enabled = false;
        go.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "p.Awake" }, journal);
        // Enabling it brings the OnEnable and Start it has not had yet, with no second Awake.
        p.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void ExceptionInACallback_IsLoggedWithItsComponent_AndTheFrameGoesOn()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var bad = new GameObject("bad").AddProbe("bad", journal);
        new GameObject("good").AddProbe("good", journal);
        // "bad" was made before "good", so an exception that escaped its callback would keep
        // "good" from updating.
        bad.OnUpdated = _ => throw new InvalidOperationException("boom");
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(x => x == "good.Update"));
        // One log line must name the component type and its object, the exception's message and
        // the callback, so that the failure can be traced.
        Assert.Contains(host.World.Log.Recent, l => l.Contains("Probe on 'bad'") && l.Contains("boom") && l.Contains("Update"));
    }

    [Fact]
    public void Destroy_RunsOnDisableThenOnDestroy_AndDetaches()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var go = new GameObject("go", parent);
        go.AddProbe("p", journal);
        host.Frame();
        journal.Clear();
        GameObject.Destroy(go);
        // Both callbacks have run by the time Destroy returns, with no frame in between, and the
        // parent has already lost its child.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(go.IsDestroyed);
        host.Frame();
        // A destroyed object gets nothing more: the next frame leaves the journal at its two
        // entries.
        Assert.Equal(2, journal.Count);
    }
}
