/*
 * Checks the Animator's state machine by driving it through a headless host one frame at a time.
 * Tests mostly build the same four-state menu with Build, request changes through SetTrigger or
 * Play, step the host, then read the current state's name and time or the object's X position.
 * SetTrigger only records a request; the transition is taken during the next frame, so an assert
 * placed before that frame still sees the old state. The asserted times imply a step Anim.Dt of
 * 1/16 s, so a 0.5 s clip lasts 8 frames at speed 1.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Moves local X from x to x + 1 over the clip. Build gives its states starts of 0, 10, 20 and
    /// 30, so a single X value tells both which state wrote the pose and how far it has got.
    /// </summary>
    private static AnimationClip Clip(string name, float x, float length = 0.5f)
        => new AnimationClip(name, length).Position("", (0f, new Vector3(x, 0, 0)), (length, new Vector3(x + 1, 0, 0)));

    /// <summary>idle (loops) —"open"→ opened —"close"→ closed; "anim" from any state → pulse.</summary>
    private static Animator Build(GameObject go)
    {
        // The order of the states matters: the first becomes the default, and the copy test reads
        // States[1] as "opened". At speed 2, "closed" runs through its 0.5 s clip in 4 frames.
        var a = new Animator()
            .AddState("idle", Clip("idle", 0f), loop: true)
            .AddState("opened", Clip("opened", 10f))
            .AddState("closed", Clip("closed", 20f), speed: 2f)
            .AddState("pulse", Clip("pulse", 30f))
            .AddTransition("open", "idle", "opened")
            .AddTransition("close", "opened", "closed")
            .AddTransitionFromAnyState("anim", "pulse");
        // The states are in place before the component is attached, because attaching to an active
        // object enables the animator and starts the default state at once, with no frame needed.
        return go.AddComponent(a);
    }

    [Fact]
    public void DefaultState_PlaysOnEnable_TriggersTakeTheirTransitions()
    {
        // The host comes before any GameObject: objects are created without naming a world, yet
        // they run in and log to this host's world.
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("menu");
        var a = Build(go);
        Assert.Equal("idle", a.CurrentStateName); // the first state added is the default
        Anim.Frames(host, 12);
        Assert.True(a.CurrentState!.IsPlaying); // idle loops
        // 12 frames make 0.75 s, which wraps around the 0.5 s loop to 0.25 s.
        Assert.Equal(0.25f, a.CurrentState.Time, 1e-5f);

        a.SetTrigger("open");
        Assert.Equal("idle", a.CurrentStateName); // taken in the animation phase
        host.Frame(Anim.Dt);
        Assert.Equal("opened", a.CurrentStateName);
        // Taking the transition uses the trigger up, so it can't fire a second time.
        Assert.False(a.IsTriggerSet("open"));
        // The new state already advances in the frame that enters it: 0.0625 / 0.5 is one eighth
        // of the way from 10 to 11.
        Assert.Equal(10.125f, go.Transform.LocalPosition.X, 1e-4f);

        a.SetTrigger("close");
        host.Frame(Anim.Dt);
        Assert.True(a.IsInState("closed"));
        Assert.Equal(2 * Anim.Dt, a.CurrentState!.Time, 1e-5f); // the state's own speed
        Anim.Frames(host, 10);
        Assert.False(a.CurrentState.IsPlaying); // does not loop: holds its last pose
        Assert.Equal(21f, go.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void ATriggerNoTransitionTakes_WaitsUntilOneDoes_OrIsReset()
    {
        using var host = HeadlessHost.WithoutDisk();
        var a = Build(new GameObject("menu"));
        a.SetTrigger("close"); // no "close" from idle
        Anim.Frames(host, 3);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("close"));

        a.Play("opened");
        // "opened" has a "close" transition, so the trigger left waiting since idle moves the
        // animator on within this one frame.
        host.Frame(Anim.Dt);
        Assert.Equal("closed", a.CurrentStateName); // the waiting trigger is taken as soon as it can be

        a.Play("idle");
        a.SetTrigger("close");
        // Reset before a state that could take it is entered, so "opened" stays current below.
        a.ResetTrigger("close");
        a.Play("opened");
        host.Frame(Anim.Dt);
        Assert.Equal("opened", a.CurrentStateName);
    }

    [Fact]
    public void FromAnyState_IncludingItself_RestartsTheTarget()
    {
        using var host = HeadlessHost.WithoutDisk();
        var a = Build(new GameObject("bar"));
        Anim.Frames(host, 2);
        a.SetTrigger("anim");
        host.Frame(Anim.Dt);
        Assert.Equal("pulse", a.CurrentStateName);
        Anim.Frames(host, 3);
        // One frame that took the trigger plus three more give 0.25 s, so "pulse" is still running
        // when it is triggered again.
        Assert.Equal(4 * Anim.Dt, a.CurrentState!.Time, 1e-5f);
        a.SetTrigger("anim");
        host.Frame(Anim.Dt);
        // The name can't show a restart into the same state, but the time can: it is back to one
        // step instead of five.
        Assert.Equal(Anim.Dt, a.CurrentState!.Time, 1e-5f);
    }

    [Fact]
    public void Play_KeepsARunningState_RestartsAnEndedOne_AndEnableStartsOver()
    {
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("menu");
        var a = Build(go);
        a.Play("opened");
        Anim.Frames(host, 4);
        a.Play("opened");
        host.Frame(Anim.Dt);
        // Four frames and one more: the second Play left the running state alone. A restart would
        // read one step here.
        Assert.Equal(5 * Anim.Dt, a.CurrentState!.Time, 1e-5f);
        // 15 frames in total, well past the clip's 8, so the next Play meets an ended state and
        // starts it from zero.
        Anim.Frames(host, 10);
        a.Play("opened");
        host.Frame(Anim.Dt);
        Assert.Equal(Anim.Dt, a.CurrentState!.Time, 1e-5f);

        // No frame runs before the object is switched off, so the trigger is still pending when
        // enabling clears it.
        a.SetTrigger("close");
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("close")); // enabling clears triggers
    }

    [Fact]
    public void EndTransition_FollowsWhenTheStateEnds_AfterItsEvents()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var go = new GameObject("bar");
        go.Receiver(journal, "r", "PulseDone", "IdleStart");
        // 0.25 s is exactly 4 frames, with the event on the clip's last moment, so the end of the
        // state and its event fall in the same frame.
        var pulse = new AnimationClip("pulse", 0.25f).Event(0.25f, "PulseDone");
        var idle = new AnimationClip("idle", 1f, WrapMode.Loop).Event(0f, "IdleStart");
        var a = go.AddComponent(new Animator()
            .AddState("idle", idle)
            .AddState("pulse", pulse)
            .AddTransitionFromAnyState("anim", "pulse")
            .AddExitTransition("pulse", "idle"));
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:IdleStart" }, journal);
        a.SetTrigger("anim");
        // The first of these frames takes the trigger and advances "pulse"; the fourth reaches its
        // end, raises PulseDone and then follows the exit transition. "idle" is current by then
        // but has not advanced, so its event at time 0 comes one frame later.
        Anim.Frames(host, 4);
        Assert.Equal(new[] { "r:IdleStart", "r:PulseDone" }, journal);
        Assert.Equal("idle", a.CurrentStateName);
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:IdleStart", "r:PulseDone", "r:IdleStart" }, journal);
    }

    [Fact]
    public void AnEventThatPlaysAState_WinsOverTheEndTransition()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var go = new GameObject("bar");
        var pulse = new AnimationClip("pulse", 0.25f).Event(0.25f, "PulseDone");
        var a = new Animator()
            .AddState("idle", new AnimationClip("idle", 1f, WrapMode.Loop))
            .AddState("pulse", pulse)
            .AddState("other", new AnimationClip("other", 1f))
            .AddExitTransition("pulse", "idle");
        // Set before the component is attached, so that enabling starts in "pulse" rather than in
        // the first state added.
        a.DefaultState = "pulse";
        // The handler runs while the animator is raising the events of the frame that ends
        // "pulse". Its Play must stand, and the exit transition to "idle" must not replace it.
        go.Receiver(journal, "r", "PulseDone").OnEvent = _ => a.Play("other");
        go.AddComponent(a);
        Anim.Frames(host, 4);
        Assert.Equal(new[] { "r:PulseDone" }, journal);
        Assert.Equal("other", a.CurrentStateName);
    }

    [Fact]
    public void UnknownStatesAndTriggers_AreContentErrorsOncePerName()
    {
        using var host = HeadlessHost.WithoutDisk();
        var a = Build(new GameObject("menu"));
        int before = host.World.Log.ContentErrorCount;
        a.Play("nope");
        a.Play("nope");
        a.SetTrigger("Open"); // case-sensitive
        a.SetTrigger("Open");
        a.ResetTrigger("Open");
        a.AddTransition("x", "idle", "nowhere");
        // Three names are reported: "nope", "Open" and the missing target "nowhere". The repeated
        // calls and the ResetTrigger add nothing to the count.
        Assert.Equal(before + 3, host.World.Log.ContentErrorCount);
        Assert.Equal("idle", a.CurrentStateName);
        host.Frame();
        Assert.Contains(host.World.Log.Recent, m => m.EndsWith("The animator on 'menu' has no trigger named \"Open\".", StringComparison.Ordinal));
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnStatesAndTransitions()
    {
        using var host = HeadlessHost.WithoutDisk();
        var original = Build(new GameObject("menu"));
        // Left pending on purpose: the frame below must move the original to "opened" while the
        // copy, whose triggers were cleared, goes to "pulse".
        original.SetTrigger("open");
        var copyObj = GameObject.Instantiate(original.GameObject, Vector3.Zero, Quaternion.Identity);
        var copy = copyObj.GetComponent<Animator>()!;
        Assert.Equal("idle", copy.CurrentStateName);
        Assert.False(copy.IsTriggerSet("open")); // enabling the copy cleared its triggers
        copy.SetTrigger("anim");
        host.Frame(Anim.Dt);
        Assert.Equal("pulse", copy.CurrentStateName);
        Assert.Equal("opened", original.CurrentStateName);
        // Index 1 is "opened" in the order Build adds the states, so this compares the same state
        // in both animators and shows that the copy has its own object.
        Assert.NotSame(original.CurrentState, copy.States[1]);
        Assert.Equal(30.125f, copyObj.Transform.LocalPosition.X, 1e-4f);
    }
}
