/*
 * Checks when a playing clip raises its events, in what order, to which components, and what
 * happens when a handler interferes. Each test builds a headless host, a player from Anim.Player
 * (which does not start by itself) and receivers that write "id:name" into a shared journal. It
 * then sets speeds, calls Play and runs frames, and the journal is compared with the expected
 * order. Handlers placed in OnEvent run inside the delivery, after their own journal entry, so an
 * event whose handler throws, hides or stops something still shows in the journal.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

public class AnimationEventTests
{
    // Clip "q": length 1 s, events e0, e25, e50, e100 at 0, 0.25, 0.5, 1 s; frames of 1/16 s.
    [Theory]
    [InlineData(WrapMode.Once, 4f, 8, "e0 e25 e50 e100")]                 // a quarter a frame; the end once
    [InlineData(WrapMode.Once, 16f, 3, "e0 e25 e50 e100")]                // the whole clip in one frame, in order
    [InlineData(WrapMode.Once, 40f, 3, "e0 e25 e50 e100")]                // overshooting the end
    [InlineData(WrapMode.Once, 3f, 30, "e0 e25 e50 e100")]                // steps that never land on an event
    [InlineData(WrapMode.Once, -4f, 8, "e100 e50 e25 e0")]                // backwards from the end
    [InlineData(WrapMode.Loop, 4f, 8, "e0 e25 e50 e100 e0 e25 e50 e100 e0")] // landing on the wrap: end, then start
    [InlineData(WrapMode.Loop, 3f, 11, "e0 e25 e50 e100 e0 e25 e50 e100 e0")] // 2.0625 s, never landing on one
    [InlineData(WrapMode.Loop, 40f, 1, "e0 e25 e50 e100 e0 e25 e50 e100 e0 e25 e50")] // 2.5 cycles in one frame
    [InlineData(WrapMode.Loop, -8f, 4, "e100 e50 e25 e0 e100 e50 e25 e0 e100")]       // backwards through two wraps
    public void CrossedEvents_FireOnceEach_InTimeOrder(WrapMode wrap, float speed, int frames, string expected)
    {
        // A frame advances the clip by speed / 16 s, so speed 4 moves 0.25 s and speed 40 moves
        // 2.5 s. At speed -8 a looping clip goes back 0.5 s a frame: e100 e50, then e25 e0 e100,
        // then e50, then e25 e0 e100. A frame that lands on the wrap raises the event on both
        // sides of it.
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters("q", wrap));
        p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        // The speed has to be in place before Play, because Play puts a clip with negative speed
        // at its end rather than at 0.
        p["q"].Speed = speed;
        p.Play("q");
        // Several rows run more frames than a Once clip needs, which shows that nothing is raised
        // again after the end.
        for (int i = 0; i < frames; i++) host.Frame(Anim.Dt);
        Assert.Equal(expected, string.Join(" ", journal).Replace("r:", ""));
    }

    [Fact]
    public void EventsOfAFrame_ComeAfterItsPose_LoopLandingOnTheEndRaisesEndThenStartInThatFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var clip = Anim.Quarters("q", WrapMode.Loop).Position("", (0f, Vector3.Zero), (1f, Vector3.One));
        var p = Anim.Player("obj", clip);
        var r = p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        var seenX = new List<float>();
        // The position track runs from 0 to 1 over 1 s, so X equals the clip time of the pose in
        // force when the event arrives. e0 and e25 see 0.5 as well, not 0 and 0.25: the whole step
        // is posed first, then its events are raised.
        r.OnEvent = _ => seenX.Add(p.Transform.LocalPosition.X);
        p["q"].Speed = 8f; // half a clip a frame
        p.Play("q");

        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e0", "r:e25", "r:e50" }, journal);
        Assert.All(seenX, x => Assert.Equal(0.5f, x, 1e-5f));
        journal.Clear();
        // This step goes from 0.5 to exactly 1. The e0 of the next cycle is raised here, so the
        // following frame must leave it out.
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e100", "r:e0" }, journal);
        journal.Clear();
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e25", "r:e50" }, journal); // the start of this cycle was raised already
    }

    [Fact]
    public void HandSetTime_SamplesThePose_FiresNothing_AndPlaybackGoesOnFromThere()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters().Position("", (0f, Vector3.Zero), (1f, Vector3.One)));
        p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        var s = p["q"];
        // Speed 0 keeps the clip playing without moving it, so it stays in the frame loop and
        // picks up times written by hand.
        s.Speed = 0f;
        p.Play("q");
        host.RunFrames(3);
        Assert.Empty(journal); // frozen at 0: the start event waits for the clip to move

        // Writing Time is a jump, not a movement: the next frame shows the pose there, but the
        // events passed over are dropped, not put off.
        s.Time = 0.5f;   // over e0, e25 and onto e50
        host.Frame(Anim.Dt);
        s.Time = 1f;     // onto the end
        host.Frame(Anim.Dt);
        Assert.Equal(1f, p.Transform.LocalPosition.X, 1e-5f);
        // Moving back from the end by hand also works because a frozen Once clip does not finish
        // at its end. e0 is not raised later either, since playback resumes beyond it.
        s.Time = 0.2f;
        s.Speed = 1f;
        host.Frame(Anim.Dt);  // 0.2 → 0.2625: crosses e25
        Assert.Equal(new[] { "r:e25" }, journal);
    }

    [Fact]
    public void StartEvent_FiresWhenTheFrozenClipFirstMoves()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters());
        p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        p["q"].Speed = 0f;
        p.Play("q");
        host.RunFrames(3);
        Assert.Empty(journal);
        p["q"].Speed = 1f;
        // The step from 0 to 0.0625 includes its starting point, which is how an event at time 0
        // gets raised at all.
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e0" }, journal);
    }

    [Fact]
    public void AnEvent_ReachesEveryComponentThatTakesIt_InComponentOrder()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var clip = new AnimationClip("c", 0.5f).Event(0.25f, "Hit").Event(0.5f, "Done");
        var p = Anim.Player("obj", clip);
        // Components are asked in the order they were added: "a" before "c", with "b" skipped
        // because it registered neither name.
        var a = p.GameObject.Receiver(journal, "a", "Hit", "Done");
        p.GameObject.Receiver(journal, "b", "Other");
        p.GameObject.Receiver(journal, "c", "Hit");
        var child = new GameObject("child", p.GameObject);
        child.Receiver(journal, "child", "Hit"); // events go to the playing object only
        p.Play("c");
        host.RunFrames(40);
        Assert.Equal(new[] { "a:Hit", "c:Hit", "a:Done" }, journal);
        // Two different events reached "a", yet its handlers were registered in one call. A
        // receiver that changes its Methods after that would not be heard.
        Assert.Equal(1, a.Registrations); // the table is asked for once
    }

    [Fact]
    public void AnEventNoComponentTakes_IsAContentErrorOncePerClipAndName()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        // Both clips use the name "Nobody", so the test can tell a report kept per name from one
        // kept per clip and name.
        var loop = new AnimationClip("loop", 0.25f, WrapMode.Loop).Event(0.1f, "Nobody").Event(0.2f, "Taken");
        var other = new AnimationClip("other", 0.25f, WrapMode.Loop).Event(0.1f, "Nobody");
        var p = Anim.Player("obj", loop, other);
        p.GameObject.Receiver(journal, "r", "Taken");
        int before = host.World.Log.ContentErrorCount;
        p.Play("loop");
        // "Taken" falls at 0.2, 0.45, 0.7 and 0.95 s of running time, so the four entries expected
        // below need these frames to cover at least 0.95 s and less than 1.2 s.
        host.RunFrames(60);
        Assert.Equal(before + 1, host.World.Log.ContentErrorCount);
        Assert.Contains(host.World.Log.Recent, m => m.Contains("\"Nobody\"") && m.Contains("\"loop\"") && m.Contains("'obj'"));
        Assert.Equal(4, journal.Count); // the rest of the clip goes on: "Taken" in each of the 4 cycles
        p.Play("other");
        host.RunFrames(60);
        // The second report comes from the clip "other". Its repeats, like those of "loop", add
        // nothing.
        Assert.Equal(before + 2, host.World.Log.ContentErrorCount);

        // A new scene reports afresh (and the old scene's clips are not kept for the record).
        host.World.RegisterScene("again", _ => new GameObject("obj").AddComponent(new AnimationPlayer { DefaultClip = loop }));
        // The new object has no receiver, and its player starts the default clip without a Play
        // call. Both events of "loop" therefore go unheard and add two errors to the two already
        // counted.
        host.World.LoadScene("again");
        host.RunFrames(30);
        Assert.Equal(before + 4, host.World.Log.ContentErrorCount); // "Nobody", and "Taken" (no receiver there)
    }

    [Fact]
    public void AnEventThatThrows_IsLogged_AndPlaybackAndLaterEventsGoOn()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters());
        var r = p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        p.GameObject.Receiver(journal, "after", "e25");
        // The receiver writes its journal entry before it calls OnEvent, so "r:e25" is present
        // although the handler throws.
        r.OnEvent = name => { if (name == "e25") throw new InvalidOperationException("boom"); };
        // 16 / 16 s is the whole clip in one frame, so the events after the exception belong to
        // the same delivery as the one that threw.
        p["q"].Speed = 16f;
        p.Play("q");
        host.Frame(Anim.Dt);
        // "after:e25" shows that the next component still gets the same event, and e50 and e100
        // that the later events survive too.
        Assert.Equal(new[] { "r:e0", "r:e25", "after:e25", "r:e50", "r:e100" }, journal);
        Assert.Contains(host.World.Log.Recent, m => m.StartsWith("Exception in EventReceiver on 'obj', animation event \"e25\": InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventThatHidesItsObject_EndsTheDeliveryAndTheClip()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters());
        var r = p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        p.GameObject.Receiver(journal, "second", "e25");
        // Hiding the object in the middle of e25 cuts off the rest of that same event, so "second"
        // never hears it, as well as the later e50 and e100.
        r.OnEvent = name => { if (name == "e25") p.GameObject.SetActive(false); };
        p["q"].Speed = 16f;
        p.Play("q");
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e0", "r:e25" }, journal);
        Assert.False(p.IsPlaying());

        // Shown again, it starts nothing by itself (not set to play automatically) and raises nothing old.
        p.GameObject.SetActive(true);
        host.RunFrames(5);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void AnEventThatPlaysAnotherClip_StopsTheRest_TheNewClipStartsCleanlyNextFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var next = new AnimationClip("next", 1f).Event(0f, "n0").Event(0.0625f, "n1");
        var p = Anim.Player("obj", Anim.Quarters(), next);
        var r = p.GameObject.Receiver(journal, "r", "e0", "e25", "e50", "e100", "n0", "n1");
        // Play runs here while the events of "q" are still being delivered. It stops "q", and that
        // is what discards e50 and e100.
        r.OnEvent = name => { if (name == "e25") p.Play("next"); };
        p["q"].Speed = 16f;
        p.Play("q");
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e0", "r:e25" }, journal); // q was stopped at e25: its later events are gone
        Assert.True(p.IsPlaying("next"));
        // The new clip is not advanced by what is left of the current frame, so its event at 0 is
        // still ahead of it.
        Assert.Equal(0f, p["next"].Time);
        // At speed 1 this frame goes from 0 to 0.0625, which raises n0 and lands on n1. The second
        // frame shows that n1 is not raised again.
        host.Frame(Anim.Dt);
        host.Frame(Anim.Dt);
        Assert.Equal(new[] { "r:e0", "r:e25", "r:n0", "r:n1" }, journal);
    }

    [Fact]
    public void AnEndEventThatReplaysItsClip_RestartsIt_WithoutDoubleEvents()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Anim.Player("obj", Anim.Quarters());
        var r = p.GameObject.Receiver(journal, "r", Anim.QuarterEvents);
        // The entry for e100 is already in the journal when this runs. At the first end the count
        // is 4 and the clip is replayed; at the second it is 8 and the clip is left to finish.
        // Without the limit it would restart for ever.
        r.OnEvent = name => { if (name == "e100" && journal.Count < 8) p.Play("q"); };
        p["q"].Speed = 8f; // half a clip a frame
        p.Play("q");
        // Each run takes two frames, so four are enough for both and the other four would reveal a
        // stray extra event.
        Anim.Frames(host, 8);
        Assert.Equal("e0 e25 e50 e100 e0 e25 e50 e100", string.Join(" ", journal).Replace("r:", ""));
        Assert.False(p.IsPlaying());
    }

    [Fact]
    public void AnEventOnOnePlayer_CanStopAnotherBeforeItsEventsAreRaised()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        // Both events sit at exactly one frame's length, so the two players owe an event in the
        // same frame and the order between them decides the outcome.
        var first = Anim.Player("first", new AnimationClip("a", 1f).Event(0.0625f, "StopOther"));
        var second = Anim.Player("second", new AnimationClip("b", 1f).Event(0.0625f, "Mine"));
        first.GameObject.Receiver(journal, "first", "StopOther").OnEvent = _ => second.Stop();
        second.GameObject.Receiver(journal, "second", "Mine");
        first.Play("a");
        second.Play("b");
        host.Frame(Anim.Dt);
        // Both moved this frame; stopping the second drops the event it had not raised yet.
        Assert.Equal(new[] { "first:StopOther" }, journal);
        // The second clip's time did advance, so players are moved before events are raised, and
        // Stop does not take that movement back.
        Assert.Equal(Anim.Dt, second["b"].Time, 1e-6f);
    }

    [Fact]
    public void AnEventThatLoadsAScene_TakesEffectNextFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        host.World.RegisterScene("next", _ => new GameObject("fresh"));
        var p = Anim.Player("obj", Anim.Quarters());
        p.GameObject.Receiver(journal, "r", Anim.QuarterEvents).OnEvent = name => { if (name == "e25") host.World.LoadScene("next"); };
        p["q"].Speed = 16f;
        p.Play("q");
        host.Frame(Anim.Dt);
        // The load request does not interrupt the frame: e50 and e100 are still delivered after
        // the handler for e25 asked for the new scene.
        Assert.Equal(4, journal.Count);
        host.Frame(Anim.Dt);
        Assert.Equal("next", host.World.ActiveSceneName);
        // The old scene's player has left the animation system along with its scene, although it
        // was never stopped by hand.
        Assert.Equal(0, host.World.Animation.Count);
    }

    [Fact]
    public void ALoopFarShorterThanAFrame_RaisesAtMost64CyclesAFrame_AndSaysSoOnce()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        // One event in each cycle makes the journal length equal to the number of cycles raised.
        var p = Anim.Player("obj", new AnimationClip("buzz", 0.001f, WrapMode.Loop).Event(0.0005f, "Tick"));
        p.GameObject.Receiver(journal, "r", "Tick");
        p.Play("buzz");
        int before = host.World.Log.ContentErrorCount;
        // 0.1 s / 0.001 s gives 100 ticks due, of which only 64 are raised.
        host.Frame(0.1f); // a hundred cycles
        Assert.Equal(64, journal.Count);
        host.Frame(0.1f);
        Assert.InRange(journal.Count, 127, 128); // 64 cycles from mid-cycle: the first may lie behind
        // Both frames went over the limit, but the report is made once, and reaching the limit
        // does not stop the clip.
        Assert.Equal(before + 1, host.World.Log.ContentErrorCount);
        Assert.True(p.IsPlaying());
    }
}
