/*
 * Checks that layered clips on one AnimationPlayer run side by side, while ordinary clips cut each
 * other off. Holder builds a parent with three children and a clip for each, and a test starts
 * clips by name, steps the host and reads the journal of EndDrop events along with the clip times.
 * The asserted times imply a step Anim.Dt of 1/16 s, so a drop takes 8 frames and a run of 16 is
 * enough to finish whatever is playing. The last test swaps the journal for an integer counter, so
 * that the test's own strings don't show up as allocations.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

/// <summary>Clips that overlap on one player, as the mortar drops on the trowel's holder do.</summary>
public partial class LayeredClipTests
{
    private const float Eps = 1e-5f;
    /// <summary>
    /// Eight frames of 1/16 s at speed 1; the frame counts in the tests are chosen around this
    /// length.
    /// </summary>
    private const float DropLength = 0.5f;

    /// <summary>A holder with portions "0".."2", each with its drop clip that ends on "EndDrop".</summary>
    private static AnimationPlayer Holder(List<string>? journal, bool layered = true)
    {
        var go = new GameObject("parentCement");
        // With automatic play off nothing moves until a test calls Play, and enabling the object
        // again doesn't start a clip either.
        var p = new AnimationPlayer { PlayAutomatically = false };
        for (int i = 0; i < 3; i++)
        {
            // The child's name is the path its clip animates, so each drop writes to its own
            // portion and overlapping clips never compete for the same value.
            new GameObject(i.ToString(), go).AddComponent(new FakeMesh());
            var clip = new AnimationClip("Drop" + i + "Cement", DropLength)
                .Position(i.ToString(), (0f, Vector3.Zero), (DropLength, new Vector3(0, -1, 0)))
                .BlendShape(i.ToString(), 1, (0f, 0f), (DropLength, 100f))
                .Event(DropLength, "EndDrop");
            // The same clips are added either way; the flag alone decides whether starting one
            // stops the others.
            if (layered) p.AddLayeredClip(clip); else p.AddClip(clip);
        }
        go.AddComponent(p);
        if (journal != null) go.Receiver(journal, "holder", "EndDrop");
        return p;
    }

    /// <summary>Counts EndDrop into a shared box without building strings.</summary>
    private sealed partial class EndCounter : Component, IAnimationEvents
    {
        /// <summary>
        /// The allocation test replaces this with one array shared by its ten players, so their
        /// ends add up in a single number.
        /// </summary>
        public int[] Total = new int[1];

        public void RegisterAnimationEvents(AnimationEventTable table) => table.Add("EndDrop", () => Total[0]++);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 0)] // all in the same frame
    public void QuickDrops_EachRunToTheirEnd_AndRaiseEndDropOnce(int drops, int framesBetween)
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal);
        var go = p.GameObject;

        // The frames also run after the last drop, so the first has played drops * framesBetween
        // frames: at most 3 * 2 = 6 of its 8. That is why all are still playing below and no end
        // has been raised.
        for (int i = 0; i < drops; i++)
        {
            Assert.True(p.Play("Drop" + i + "Cement"));
            Anim.Frames(host, framesBetween);
        }
        for (int i = 0; i < drops; i++) Assert.True(p.IsPlaying("Drop" + i + "Cement"));
        Assert.Empty(journal); // the whole sequence fits inside one clip length

        Anim.Frames(host, 16);
        Assert.Equal(Enumerable.Repeat("holder:EndDrop", drops), journal);
        Assert.False(p.IsPlaying());
        for (int i = 0; i < drops; i++)
        {
            var portion = go.GetChild(i);
            Assert.Equal(-1f, portion.Transform.LocalPosition.Y, Eps);
            Assert.Equal(100f, portion.GetComponent<FakeMesh>()!.Weights[1], Eps);
            // An ended clip keeps its time at exactly its length instead of going back to zero,
            // hence the comparison without a tolerance.
            Assert.Equal(DropLength, p["Drop" + i + "Cement"].Time);
        }
        Anim.Frames(host, 16);
        Assert.Equal(drops, journal.Count); // no end fires twice
    }

    [Fact]
    public void EachLayeredClip_EndsOnItsOwnTime()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal);
        p["Drop1Cement"].Speed = 2f;
        p.Play("Drop0Cement");
        Anim.Frames(host, 2);
        p.Play("Drop1Cement"); // ends 4 frames later, before Drop0 (6 frames left)
        Anim.Frames(host, 4);
        Assert.Single(journal);
        Assert.False(p.IsPlaying("Drop1Cement"));
        Assert.True(p.IsPlaying("Drop0Cement"));
        Assert.Equal(6 * Anim.Dt, p["Drop0Cement"].Time, Eps);
        // Drop0 has played 2 + 4 = 6 frames; these two complete it and raise the second end.
        Anim.Frames(host, 2);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void OrdinaryClipsStillStopEachOther_AndALayeredClipSurvivesThem()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal, layered: false);
        p.Play("Drop0Cement");
        Anim.Frames(host, 2);
        p.Play("Drop1Cement");
        Anim.Frames(host, 16);
        // Drop0 was stopped after 2 frames and never reached its event at 0.5 s, so the single
        // entry is Drop1's.
        Assert.Equal(new[] { "holder:EndDrop" }, journal); // the first drop was cut short

        journal.Clear();
        // The flag can be turned on after a clip was added; here it is set before Play, so it
        // holds from this clip's start.
        p["Drop2Cement"].Layered = true;
        p.Play("Drop2Cement");
        Anim.Frames(host, 2);
        p.Play("Drop0Cement"); // ordinary: stops Drop1 (done anyway), not the layered Drop2
        Assert.True(p.IsPlaying("Drop2Cement"));
        // Playing gives the ordinary clip even while a layered one runs beside it.
        Assert.Same(p["Drop0Cement"], p.Playing);
        Anim.Frames(host, 16);
        // One end from the layered Drop2 and one from Drop0, neither cut short.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void ReplayingALayeredClipKeepsItsTime_StopAndHidingEndEveryLayer()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal);
        p.Play("Drop0Cement");
        p.Play("Drop1Cement");
        Anim.Frames(host, 4);
        p.Play("Drop0Cement");
        // Four frames of 1/16 s: Play on a layered clip that is still running neither restarts it
        // nor moves its time.
        Assert.Equal(0.25f, p["Drop0Cement"].Time, Eps);

        // Stop without a name ends both layers. The 16 frames after it would have been enough for
        // either to raise its end.
        p.Stop();
        Assert.False(p.IsPlaying());
        Anim.Frames(host, 16);
        Assert.Empty(journal);

        p.Play("Drop0Cement");
        p.Play("Drop2Cement");
        Anim.Frames(host, 4);
        p.GameObject.SetActive(false);
        Anim.Frames(host, 16);
        Assert.Empty(journal);
        // Hiding ended the clips rather than pausing them, so showing the object again resumes
        // nothing.
        p.GameObject.SetActive(true);
        Assert.False(p.IsPlaying());
    }

    [Fact]
    public void AStopFromAnEventOfOneLayer_DropsTheEventsTheOthersCrossedThatFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal);
        // Both clips cross their end in the eighth frame. The first event is journaled and its
        // handler stops the player, so the second clip's event, though already crossed, must not
        // be delivered.
        p.GameObject.GetComponent<EventReceiver>()!.OnEvent = _ => p.Stop();
        p.Play("Drop0Cement");
        p.Play("Drop1Cement"); // both end in the same frame
        Anim.Frames(host, 16);
        Assert.Single(journal);
    }

    [Fact]
    public void ACopyKeepsTheLayeredFlag()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var p = Holder(journal);
        var copy = GameObject.Instantiate(p.GameObject, Vector3.Zero, Quaternion.Identity);
        var cp = copy.GetComponent<AnimationPlayer>()!;
        Assert.True(cp["Drop0Cement"].Layered);
        cp.Play("Drop0Cement");
        cp.Play("Drop1Cement");
        Anim.Frames(host, 16);
        // Two ends also prove that the copied clips behave as layered: with ordinary clips,
        // starting Drop1 would have cut Drop0 off and left one.
        Assert.Equal(2, copy.GetComponent<EventReceiver>()!.Journal.Count); // the copy has its own journal
        Assert.Empty(journal);
        Assert.False(p.IsPlaying());
    }

    [Fact]
    public void OverlappingDropsFrameAfterFrame_AllocateNothing()
    {
        using var host = HeadlessHost.WithoutDisk();
        string[] names = { "Drop0Cement", "Drop1Cement", "Drop2Cement" };
        var total = new int[1];
        var players = new List<AnimationPlayer>();
        for (int k = 0; k < 10; k++)
        {
            // No journal here, because its entries are strings and would count as allocations.
            var p = Holder(null);
            p.GameObject.AddComponent(new EndCounter { Total = total });
            players.Add(p);
        }

        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // A new drop every third frame, so that two or three overlap all the time.
                if (f % 3 == 0)
                {
                    // f / 3 % 3 walks through the names: frame 0 starts Drop0, 3 Drop1, 6 Drop2
                    // and 9 Drop0 again. A name returns after 9 frames, one more than its clip
                    // needs, so each Play starts an ended clip.
                    foreach (var p in players) p.Play(names[f / 3 % 3]);
                }
                host.Frame(Anim.Dt);
            }
        }

        // 90 is a multiple of the 9-frame cycle, so the next run carries on with Drop0 in step.
        Run(90); // warm-up: lists grown, tables built
        int before = total[0];
        Run(900);
        // 900 frames start 300 drops on each of 10 players. The drops begun in the last 6 frames
        // are unfinished at the end of a run, but as many were carried in from the warm-up, so the
        // difference comes out exact.
        Assert.Equal(10 * 300, total[0] - before); // every drop raised its end
        Assert.Equal(0, Allocations.Least(() => Run(900)));
    }
}
