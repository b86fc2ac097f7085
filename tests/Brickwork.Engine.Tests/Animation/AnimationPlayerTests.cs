/*
 * Checks how an animation player starts, advances, stops and restarts its clips, and when it takes
 * part in the frame at all. Most tests use Slide clips, whose X position equals the clip time, so
 * the state's Time and the object's pose can be checked against the same number. Play and Stop act
 * at once on the state, while the pose changes only when the host runs a frame. The later tests
 * cover automatic play, unknown clip names and copies made with Instantiate.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// Allows for rounding in times summed over frames. Times that are reset or held to an end of
    /// the clip are compared exactly.
    /// </summary>
    private const float Eps = 1e-5f;

    /// <summary>
    /// The end position uses the length as its X, so the object moves one unit per second whatever
    /// the length: at 1.5 s of a 2 s clip, X is 1.5.
    /// </summary>
    private static AnimationClip Slide(string name, float length = 1f, WrapMode wrap = WrapMode.Once)
        => new AnimationClip(name, length, wrap).Position("", (0f, Vector3.Zero), (length, new Vector3(length, 0, 0)));

    [Fact]
    public void Play_StartsAtZero_KeepsTimeWhilePlaying_StopsTheOthers_RestartsAfterTheEnd()
    {
        using var host = HeadlessHost.WithoutDisk();
        var p = Anim.Player("obj", Slide("a"), Slide("b"));
        var x = p.GameObject.Transform;

        Assert.True(p.Play("a"));
        Assert.Equal(0f, p["a"].Time);
        // Four frames of 1/16 s make 0.25 s.
        Anim.Frames(host, 4);
        Assert.Equal(0.25f, p["a"].Time, Eps);
        Assert.Equal(0.25f, x.LocalPosition.X, Eps);

        // Play on a clip that is already running returns to neither 0 nor the start pose; a
        // restart here would leave 0.25 below instead of 0.5.
        p.Play("a"); // already playing: goes on
        Anim.Frames(host, 4);
        Assert.Equal(0.5f, p["a"].Time, Eps);

        p.Play("b");
        Assert.True(p.IsPlaying("b"));
        Assert.False(p.IsPlaying("a"));
        Assert.Equal(0.5f, p["a"].Time, Eps); // a stopped where it was
        host.Frame(Anim.Dt);
        Assert.Equal(Anim.Dt, x.LocalPosition.X, Eps); // b's pose now

        // "a" was stopped at 0.5 when "b" started. Play resumes only a clip that is still playing,
        // so the kept time is thrown away.
        p.Play("a"); // not playing any more: from 0
        Assert.Equal(0f, p["a"].Time);
        // 2 s for a 1 s clip. The time is held at exactly 1 instead of running on, and the clip
        // ends.
        for (int i = 0; i < 20; i++) host.Frame(0.1f);
        Assert.False(p.IsPlaying());
        Assert.Equal(1f, p["a"].Time);
        Assert.Equal(1f, x.LocalPosition.X, Eps); // the last pose stays
        p.Play("a");
        Assert.Equal(0f, p["a"].Time);
        Assert.True(p.IsPlaying());
    }

    [Fact]
    public void Speed_IsKeptAcrossPlays_AndZeroFreezesATimeDrivenByHand()
    {
        using var host = HeadlessHost.WithoutDisk();
        var p = Anim.Player("obj", Slide("a", 2f), Slide("b"));
        // The state object stays valid across Play calls, so it can be fetched once and used
        // throughout.
        var s = p["a"];
        s.Speed = 0.5f;
        p.Play("a");
        // 8 / 16 s at half speed is 0.25 s of clip time.
        Anim.Frames(host, 8);
        Assert.Equal(0.25f, s.Time, Eps);
        // Playing "b" in between forces "a" to start over. The same 0.25 after eight more frames
        // proves both the restart and the kept speed; without the restart it would be 0.5.
        p.Play("b");
        p.Play("a");
        Assert.Equal(0.5f, p["a"].Speed);
        Anim.Frames(host, 8);
        Assert.Equal(0.25f, s.Time, Eps);

        // Frozen and scrubbed, as the stages drive their clips from progress.
        s.Speed = 0f;
        s.Time = 1.5f;
        // The hand-set time reaches the transform only when a frame samples it.
        host.Frame();
        Assert.Equal(1.5f, p.GameObject.Transform.LocalPosition.X, Eps);
        host.RunFrames(10);
        Assert.Equal(1.5f, s.Time);
        // NormalizedTime is a fraction of the length, so 1 means 2 s here, and the slide stands at
        // X = 2.
        s.NormalizedTime = 1f;
        host.RunFrames(3);
        Assert.True(p.IsPlaying("a")); // a hand-set end does not end a frozen clip
        Assert.Equal(2f, p.GameObject.Transform.LocalPosition.X, Eps);
        // The limit is applied as the value is set: no frame runs before the check.
        s.Time = 5f;
        Assert.Equal(2f, s.Time); // held to the clip
    }

    [Fact]
    public void Loop_WrapsAndKeepsPlaying_NegativeSpeedPlaysBackFromTheEnd()
    {
        using var host = HeadlessHost.WithoutDisk();
        var p = Anim.Player("obj", Slide("loop", 1f, WrapMode.Loop), Slide("back"));
        p.Play("loop");
        // 20 / 16 s is one full cycle and 0.25 s of the next. Time reports the position within the
        // cycle, not the total.
        for (int i = 0; i < 20; i++) host.Frame(Anim.Dt); // 1.25 s
        Assert.True(p.IsPlaying("loop"));
        Assert.Equal(0.25f, p["loop"].Time, Eps);
        Assert.Equal(0.25f, p["loop"].NormalizedTime, Eps);

        // Must be set before Play, which reads the direction to choose the starting end. After
        // four frames the clip is at 1 - 0.25 = 0.75.
        p["back"].Speed = -1f;
        p.Play("back");
        Assert.Equal(1f, p["back"].Time);
        Anim.Frames(host, 4);
        Assert.Equal(0.75f, p.GameObject.Transform.LocalPosition.X, Eps);
        // Far more than the 0.75 s that remain. Running backwards, a Once clip finishes at 0 and
        // keeps the pose it has there.
        for (int i = 0; i < 20; i++) host.Frame(0.1f);
        Assert.False(p.IsPlaying());
        Assert.Equal(0f, p.GameObject.Transform.LocalPosition.X, Eps);
    }

    [Fact]
    public void Stop_LeavesThePose_TimeScaleZeroStandsStill()
    {
        using var host = HeadlessHost.WithoutDisk();
        var p = Anim.Player("obj", Slide("a"));
        p.Play("a");
        Anim.Frames(host, 4);
        p.Stop();
        Assert.False(p.IsPlaying());
        Anim.Frames(host, 4);
        Assert.Equal(0.25f, p.GameObject.Transform.LocalPosition.X, Eps);

        // A stopped clip starts again from 0, which makes the exact 0 below a test of the time
        // scale alone.
        p.Play("a");
        Time.TimeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(0f, p["a"].Time);
        // The time scale multiplies the frame's length before it reaches the clip: 2 / 16 = 0.125
        // s.
        Time.TimeScale = 2f;
        host.Frame(Anim.Dt);
        Assert.Equal(2 * Anim.Dt, p["a"].Time, Eps);
        p.Stop("a");
        Assert.False(p.IsPlaying("a"));
    }

    [Fact]
    public void APlayerWithNothingToPlay_TakesNoPartInTheFrame_UntilAClipPlays()
    {
        using var host = HeadlessHost.WithoutDisk();
        var idle = new List<AnimationPlayer>();
        for (int i = 0; i < 3; i++) idle.Add(Anim.Player("idle" + i, Slide("a")));
        var p = Anim.Player("obj", Slide("a", 0.25f));
        var hidden = Anim.Player("hidden", Slide("a"));
        hidden.GameObject.SetActive(false);
        host.Frame(Anim.Dt);
        // The count covers only players that have a clip running on an active object, so neither
        // the idle ones nor the hidden one are in it.
        Assert.Equal(0, host.World.Animation.Count);

        p.Play("a");
        // The player joins as soon as Play is called, before any frame runs.
        Assert.Equal(1, host.World.Animation.Count);
        // 0.375 s for a 0.25 s clip. The player leaves the count by itself once the clip has
        // ended.
        Anim.Frames(host, 6);
        Assert.False(p.IsPlaying());
        Assert.Equal(0.25f, p.GameObject.Transform.LocalPosition.X, Eps); // the end pose was applied before it left
        Assert.Equal(0, host.World.Animation.Count);

        p.Play("a"); // back in: it moves again from the start
        Anim.Frames(host, 2);
        Assert.Equal(2 * Anim.Dt, p["a"].Time, Eps);

        // Play is remembered although the object is inactive. Anim.Player turns automatic play
        // off, so the later movement can come only from this call.
        hidden.Play("a"); // played while hidden: it moves once shown
        Anim.Frames(host, 2);
        Assert.Equal(0f, hidden["a"].Time);
        hidden.GameObject.SetActive(true);
        Anim.Frames(host, 2);
        Assert.Equal(2 * Anim.Dt, hidden["a"].Time, Eps);
        Assert.All(idle, q => Assert.Equal(Vector3.Zero, q.GameObject.Transform.LocalPosition));
    }

    [Fact]
    public void PlayAutomatically_PlaysTheDefaultClipOnEveryEnable_HidingStopsIt()
    {
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("obj");
        // Hidden before the player is added, so that adding it does not count as an enable and
        // start the clip.
        go.SetActive(false);
        var intro = Slide("intro");
        var p = go.AddComponent(new AnimationPlayer { DefaultClip = intro });
        // Setting DefaultClip also makes the clip known by its name, with no AddClip call.
        Assert.True(p.HasClip("intro"));
        Assert.False(p.IsPlaying());

        go.SetActive(true);
        Assert.True(p.IsPlaying("intro"));
        Anim.Frames(host, 4);
        // Hiding stops the clip but leaves its time at 0.25; the next enable is what resets it to
        // 0.
        go.SetActive(false);
        Assert.False(p.IsPlaying());
        Anim.Frames(host, 4);
        Assert.Equal(0.25f, p["intro"].Time, Eps); // hidden: nothing moves

        go.SetActive(true);
        Assert.Equal(0f, p["intro"].Time); // started anew
        // Play without a name picks the default clip, and returns true even though that clip is
        // already running.
        Assert.True(p.Play());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAutomatically_DecidesAtSceneLoad_OnEveryReEnable_AndOnCopies(bool auto)
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        AnimationPlayer? p = null;
        // The scene's builder runs when the load takes effect, and only then is p assigned. The
        // frames after LoadScene have to come before p is used.
        host.World.RegisterScene("level", _ =>
        {
            var go = new GameObject("trowel");
            go.Receiver(journal, "t", "Start", "End");
            p = go.AddComponent(new AnimationPlayer
            {
                DefaultClip = new AnimationClip("entrance", 0.25f).Event(0f, "Start").Event(0.25f, "End"),
                PlayAutomatically = auto,
            });
        });
        host.World.LoadScene("level");
        // 0.5 s is enough for the load and the whole 0.25 s clip, so with automatic play both
        // events must have arrived.
        Anim.Frames(host, 8);
        string[] once = auto ? new[] { "t:Start", "t:End" } : Array.Empty<string>();
        Assert.Equal(once, journal);

        journal.Clear();
        // Off and on again without a frame between them still counts as a new enable.
        p!.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        Anim.Frames(host, 8);
        Assert.Equal(once, journal);

        var copy = GameObject.Instantiate(p.GameObject, Vector3.Zero, Quaternion.Identity);
        var copyJournal = copy.GetComponent<EventReceiver>()!.Journal;
        // No frame has run since the copy was made, so clearing here cannot lose events of its own
        // automatic start.
        copyJournal.Clear(); // copied with the original's entries
        Assert.Equal(auto, copy.GetComponent<AnimationPlayer>()!.PlayAutomatically);
        Anim.Frames(host, 8);
        Assert.Equal(once, copyJournal);

        // Whatever the flag, the game can play the default clip itself.
        journal.Clear();
        Assert.True(p.Play());
        Anim.Frames(host, 8);
        Assert.Equal(new[] { "t:Start", "t:End" }, journal);
    }

    [Fact]
    public void UnknownNames_AreContentErrorsLoggedOncePerName_NeverExceptions()
    {
        using var host = HeadlessHost.WithoutDisk();
        var p = Anim.Player("obj", Slide("a"));
        p.Play("a");
        // Taken after the valid Play, so the differences below count only the unknown names.
        var errors = host.World.Log.ContentErrorCount;

        Assert.False(p.Play("missing"));
        Assert.True(p.IsPlaying("a")); // an unknown name stops nothing
        Assert.False(p.IsPlaying("missing"));
        p.Stop("missing");
        // The indexer hands back a usable state instead of null. Writing to it must not touch the
        // clip that is playing, hence the check on the speed of "a".
        var standIn = p["missing"];
        standIn.Speed = 0f;
        standIn.Time = 0.5f;
        Assert.Equal(1f, p["a"].Speed);
        // Play, IsPlaying, Stop and the indexer were all given the same unknown name, and together
        // they add one error.
        Assert.Equal(errors + 1, host.World.Log.ContentErrorCount);
        Assert.Contains("The animation player on 'obj' has no clip named \"missing\".", host.World.Log.Recent.Select(m => m.Replace("Content error: ", "")));

        Assert.False(p.Play("Missing")); // names are case-sensitive: another unknown name
        Assert.Equal(errors + 2, host.World.Log.ContentErrorCount);

        var bare = Anim.Player("bare");
        // With neither a default clip nor any other, Play without a name has nothing to start: it
        // returns false and reports an error of its own.
        Assert.False(bare.Play());
        Assert.Equal(errors + 3, host.World.Log.ContentErrorCount);
        host.Frame();
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnStates_BoundToItsOwnChildren()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        var arm = new GameObject("Arm", root);
        var clip = new AnimationClip("wave", 1f).Position("Arm", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        var p = root.AddComponent(new AnimationPlayer { PlayAutomatically = false });
        p.AddClip(clip);
        // Set before copying, to show that the copy takes over the speed while holding a separate
        // state.
        p["wave"].Speed = 2f;

        var copy = GameObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var cp = copy.GetComponent<AnimationPlayer>()!;
        Assert.NotSame(p["wave"], cp["wave"]);
        Assert.Equal(2f, cp["wave"].Speed);
        cp.Play("wave");
        // 4 / 16 s at speed 2 is 0.5 s, so the copy's arm stands at Y = 0.5. The original arm
        // stays at zero because "Arm" is looked up below the object that owns the playing state.
        Anim.Frames(host, 4);
        Assert.False(p.IsPlaying());
        Assert.Equal(Vector3.Zero, arm.Transform.LocalPosition);
        Assert.Equal(0.5f, copy.GetChild(0).Transform.LocalPosition.Y, Eps);
    }
}
