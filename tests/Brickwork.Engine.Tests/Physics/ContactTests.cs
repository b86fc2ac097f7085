/*
 * Checks when the contact phase tells components that two colliders began to touch, whom it tells
 * and in what order. Each test creates a headless host, then places boxes, mostly with Touch
 * components that write into one shared journal, runs frames and compares the journal with the
 * expected lines. Only beginnings are reported; an ending shows as silence and in
 * TouchingPairCount. The journal is cleared between steps, so each comparison covers just the
 * frames since then.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Colliders;

public partial class ContactTests
{
    /// <summary>
    /// One trigger in the pair is enough for both sides to hear Trigger; only two solid boxes give
    /// Collision.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Collision")]
    [InlineData(true, false, "Trigger")]
    [InlineData(false, true, "Trigger")]
    [InlineData(true, true, "Trigger")]
    public void ABeginningReachesEveryComponentOfBothObjects_OnceWhileTheyStayTogether(bool triggerA, bool triggerB, string kind)
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, trigger: triggerA, journal: journal);
        a.GameObject.AddComponent(new Touch { Id = "a2", Journal = journal });
        var off = a.GameObject.AddComponent(new Touch { Id = "a-off", Journal = journal });
        off.Enabled = false; // told too: it may want to switch itself on
        Boxes.Make("b", new Vector3(0.5f, 0, 0), trigger: triggerB, journal: journal);

        host.Frame();
        // The first collider's object is told first, its components in the order they were added,
        // then the second object.
        Assert.Equal(new[] { $"a.{kind}(b)", $"a2.{kind}(b)", $"a-off.{kind}(b)", $"b.{kind}(a)" }, journal);
        journal.Clear();
        host.RunFrames(3);
        Assert.Empty(journal);
        Assert.Equal(1, host.World.Physics.TouchingPairCount);
    }

    /// <summary>
    /// Each row holds a name, a way to end the contact and a way to restore it. The unit boxes
    /// start 0.9 apart, so they overlap by 0.1. Shrunk to 0.1, b spans x from 0.85 to 0.95 and no
    /// longer reaches a, whose side is at 0.5.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, Action<BoxCollider>> Endings => new()
    {
        { "moved apart", b => b.Transform.Position = new Vector3(5, 0, 0), b => b.Transform.Position = new Vector3(0.9f, 0, 0) },
        { "collider disabled", b => b.Enabled = false, b => b.Enabled = true },
        { "object deactivated", b => b.GameObject.SetActive(false), b => b.GameObject.SetActive(true) },
        { "parent deactivated", b => b.GameObject.Parent!.SetActive(false), b => b.GameObject.Parent!.SetActive(true) },
        { "box shrunk away", b => b.Size = new Vector3(0.1f, 0.1f, 0.1f), b => b.Size = Vector3.One },
        { "parent moved away", b => b.GameObject.Parent!.Transform.Position = new Vector3(5, 0, 0), b => b.GameObject.Parent!.Transform.Position = Vector3.Zero },
        // Its box made anew by a read between two contact phases: the phase still sees that it moved.
        { "moved apart, bounds read", b => { b.Transform.Position = new Vector3(5, 0, 0); _ = b.Bounds; }, b => { b.Transform.Position = new Vector3(0.9f, 0, 0); _ = b.Bounds; } },
        { "moved apart, ray cast", b => { b.Transform.Position = new Vector3(5, 0, 0); CastAt(b); }, b => { b.Transform.Position = new Vector3(0.9f, 0, 0); CastAt(b); } },
    };

    /// <summary>
    /// The hit is thrown away: the cast matters only because it makes the physics look at the box
    /// between two contact phases. The ray starts 5 above the centre and points down, so a unit box
    /// is within its length of 10.
    /// </summary>
    private static void CastAt(BoxCollider b) => Physics.Raycast(new Ray(b.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY), 10, ~0, out _);

    [Theory]
    [MemberData(nameof(Endings))]
    public void APairEnds_AndBeginsAgainWhenItComesBack(string name, Action<BoxCollider> end, Action<BoxCollider> restore)
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        Boxes.Make("a", Vector3.Zero, journal: journal);
        var holder = new GameObject("holder");
        // The rows that act on Parent need b to have one. The holder stays at the origin, so b's
        // local and world positions agree at the start.
        var b = Boxes.Make("b", new Vector3(0.9f, 0, 0), trigger: true, journal: journal, parent: holder);
        host.Frame();
        Assert.Equal(new[] { "a.Trigger(b)", "b.Trigger(a)" }, journal);
        journal.Clear();

        // Ending a pair calls no handler, so the journal must stay empty and the pair count is
        // what shows that the contact is over.
        end(b);
        host.RunFrames(2);
        Assert.True(journal.Count == 0, name);
        Assert.Equal(0, host.World.Physics.TouchingPairCount);

        restore(b);
        host.Frame();
        Assert.True(new[] { "a.Trigger(b)", "b.Trigger(a)" }.SequenceEqual(journal), $"{name}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void DisabledAndEnabledAgainBetweenTwoFrames_TheContactBeginsAgain()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        Boxes.Make("a", Vector3.Zero, journal: journal);
        var b = Boxes.Make("b", new Vector3(0.5f, 0, 0), journal: journal);
        host.Frame();
        journal.Clear();
        // No phase runs while b is off, and b hasn't moved, so comparing the overlaps of two
        // phases would show no change. Switching off must end the pair by itself for the contact
        // to begin again.
        b.Enabled = false;
        b.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "a.Collision(b)", "b.Collision(a)" }, journal);
    }

    [Fact]
    public void ADestroyedColliderEndsItsPairs_AndANewOneInItsPlaceBegins()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        Boxes.Make("a", Vector3.Zero, journal: journal);
        var b = Boxes.Make("b", new Vector3(0.5f, 0, 0), journal: journal);
        host.Frame();
        journal.Clear();

        GameObject.Destroy(b.GameObject);
        host.Frame();
        Assert.Empty(journal);
        Assert.Equal(0, host.World.Physics.TouchingPairCount);
        Assert.Single(host.World.Physics.Colliders);

        // c stands exactly where b stood, so the new beginning shows that pairs belong to
        // colliders and not to places.
        Boxes.Make("c", new Vector3(0.5f, 0, 0), journal: journal);
        host.Frame();
        Assert.Equal(new[] { "a.Collision(c)", "c.Collision(a)" }, journal);
    }

    [Fact]
    public void CollidersOfOneObjectOrOfAnAncestorAndDescendantNeverTouch_SiblingsAndOthersDo()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        // A brick with its relay child (and a grandchild inside that), two colliders on the brick itself.
        var brick = Boxes.Make("brick", Vector3.Zero, journal: journal);
        brick.GameObject.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var relay = Boxes.Make("relay", Vector3.Zero, trigger: true, journal: journal, parent: brick.GameObject);
        Boxes.Make("deep", Vector3.Zero, trigger: true, journal: journal, parent: relay.GameObject);
        host.Frame();
        Assert.Empty(journal);

        // A sibling of the relay, and a target outside the brick, are things it can touch.
        Boxes.Make("side", new Vector3(0.25f, 0, 0), trigger: true, journal: journal, parent: brick.GameObject);
        host.Frame();
        // brick and side overlap as well but are ancestor and descendant, so they stay silent.
        // deep and side share the ancestor brick, yet neither contains the other, so they may
        // touch.
        Assert.Equal(new[] { "relay.Trigger(side)", "side.Trigger(relay)", "deep.Trigger(side)", "side.Trigger(deep)" }, journal);
        journal.Clear();
        Boxes.Make("target", new Vector3(0, 0.9f, 0), trigger: true, journal: journal);
        host.Frame();
        // The brick's large box, the relay, deep and side each meet it once; the small box stays below.
        Assert.Equal(8, journal.Count);
        foreach (var who in new[] { "brick", "relay", "deep", "side" }) Assert.Contains(who + ".Trigger(target)", journal);
        journal.Clear();

        // Taken out of the brick, the relay touches it (and the brick its former child).
        relay.Transform.SetParent(null);
        host.Frame();
        // The brick has two colliders that both overlap the relay, so the test looks for single
        // lines and not for an exact list. deep went along as the relay's child, so those two
        // still can't touch.
        Assert.Contains("relay.Trigger(brick)", journal);
        Assert.Contains("deep.Trigger(brick)", journal);
        Assert.DoesNotContain("relay.Trigger(deep)", journal);
    }

    [Fact]
    public void ContactsUsePositionsAsTheyStandAtThePhase_NotAfterUpdateMovedThem()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        Boxes.Make("a", Vector3.Zero, journal: journal);
        var b = Boxes.Make("b", new Vector3(5, 0, 0), journal: journal);
        var mover = b.GameObject.AddComponent(new Mover { To = new Vector3(0.5f, 0, 0) });
        host.Frame(); // the mover brings b over in Update, after the contact phase
        // The phase of this frame still saw b at x = 5; the next one sees it at 0.5, where the
        // unit boxes overlap.
        Assert.Empty(journal);
        host.Frame();
        Assert.Equal(new[] { "a.Collision(b)", "b.Collision(a)" }, journal);
        Assert.True(mover.Moved);
    }

    private sealed partial class Mover : Component
    {
        public Vector3 To;
        public bool Moved;

        protected override void Update()
        {
            if (Moved) return;
            Transform.Position = To;
            Moved = true;
        }
    }

    [Fact]
    public void ACallbackTakingOutAColliderOfALaterPair_ThatPairIsNotRaised_AndBeginsWhenItIsBack()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, trigger: true, journal: journal);
        Boxes.Make("b", new Vector3(0.2f, 0, 0), journal: journal);
        var c = Boxes.Make("c", new Vector3(0.4f, 0, 0), journal: journal);
        // Touch writes its journal line before it calls OnContact, so the contact that triggers
        // the switch is recorded as well.
        a.Touch().OnContact = (_, other) => { if (other.Name == "b") c.Enabled = false; };
        host.Frame();
        // Pairs in order a-b, a-c, b-c; the first one's callback took c out before its turn.
        Assert.Equal(new[] { "a.Trigger(b)", "b.Trigger(a)" }, journal);
        journal.Clear();

        a.Touch().OnContact = null;
        c.Enabled = true;
        host.Frame();
        // a-b never stopped touching and stays silent; both pairs of c begin. a is a trigger, so
        // a-c gives Trigger, while b and c are both solid.
        Assert.Equal(new[] { "a.Trigger(c)", "c.Trigger(a)", "b.Collision(c)", "c.Collision(b)" }, journal);
    }

    [Fact]
    public void ACallbackDeactivatingTheOtherObject_ItGetsNothing_AndTheContactCanHappenAgainLater()
    {
        // The relay pattern: the first contact with a target switches the target off.
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var relay = Boxes.Make("relay", Vector3.Zero, journal: journal);
        var target = Boxes.Make("target", new Vector3(0.5f, 0, 0), trigger: true, journal: journal);
        relay.Touch().OnContact = (_, other) => other.GameObject.SetActive(false);
        host.Frame();
        // The relay's side is told first and switches the target off, so the target's own callback
        // is left out.
        Assert.Equal(new[] { "relay.Trigger(target)" }, journal);
        Assert.False(target.GameObject.ActiveInHierarchy);
        journal.Clear();

        host.Frame();
        // This must come before the target is switched on again, or the relay would switch it off
        // once more before it hears of the contact.
        relay.Touch().OnContact = null;
        target.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "relay.Trigger(target)", "target.Trigger(relay)" }, journal);
    }

    /// <summary>
    /// A component is told only while its own object is active, whatever became of the other one: b
    /// hears of a although a is already off. A pair that has lost a collider before its turn is
    /// dropped whole, so c isn't told of a.
    /// </summary>
    [Fact]
    public void ACallbackDeactivatingItsOwnObject_StopsTheRestOfItsComponents_AndItsLaterPairs()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        a.GameObject.AddComponent(new Touch { Id = "a2", Journal = journal });
        Boxes.Make("b", new Vector3(0.3f, 0, 0), journal: journal);
        Boxes.Make("c", new Vector3(-0.3f, 0, 0), journal: journal);
        a.Touch().OnContact = (t, _) => t.GameObject.SetActive(false);
        host.Frame();
        // a-b: a hides itself; a2 gets nothing, b is still told. a-c: a is gone. b-c: untouched.
        Assert.Equal(new[] { "a.Collision(b)", "b.Collision(a)", "b.Collision(c)", "c.Collision(b)" }, journal);
    }

    [Fact]
    public void ACallbackDestroyingObjectsAndMovingOthers_NoSkippedNoDoubledCallbacks()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        var b = Boxes.Make("b", new Vector3(0.3f, 0, 0), journal: journal);
        var c = Boxes.Make("c", new Vector3(0.6f, 0, 0), journal: journal);
        var d = Boxes.Make("d", new Vector3(-0.6f, 0, 0), journal: journal);
        a.Touch().OnContact = (_, other) =>
        {
            if (other == b)
            {
                GameObject.Destroy(b.GameObject);
                d.Transform.Position = new Vector3(50, 0, 0); // too late for this phase
            }
        };
        host.Frame();
        // The pairs are fixed before the first callback: a-d is still raised although d now stands
        // at x = 50. b is destroyed during a-b, so it hears nothing, and its overlaps with c and d
        // are dropped.
        Assert.Equal(new[] { "a.Collision(b)", "a.Collision(c)", "c.Collision(a)", "a.Collision(d)", "d.Collision(a)" }, journal);
        journal.Clear();
        host.Frame();
        Assert.Empty(journal);
        Assert.Equal(1, host.World.Physics.TouchingPairCount); // a-c
    }

    [Fact]
    public void AnExceptionInACallback_IsLogged_AndTheOtherComponentsStillHearOfTheContact()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        a.GameObject.AddComponent(new Touch { Id = "a2", Journal = journal });
        Boxes.Make("b", new Vector3(0.3f, 0, 0), journal: journal);
        a.Touch().OnContact = (_, _) => throw new InvalidOperationException("boom");
        host.Frame();
        // a's line is there because Touch writes it before OnContact throws. The exception stops
        // neither a2 on the same object nor b on the other side.
        Assert.Equal(new[] { "a.Collision(b)", "a2.Collision(b)", "b.Collision(a)" }, journal);
        Assert.Contains(host.World.Log.Recent, l => l.StartsWith("Exception in Touch on 'a', OnCollisionEnter: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    // Touching pairs of colliders that are gone (a level that ended), then phases in which only a
    // survivor moves: the contact phase keeps nothing of theirs, and they are free to be collected.
    [Fact]
    public void CollidersThatAreGone_AreNotHeldByTheContactPhase()
    {
        using var host = HeadlessHost.WithoutDisk();
        var mover = Boxes.Make("mover", new Vector3(10, 0, 0));
        var gone = MakeAndDestroyAPair(host);
        for (int i = 0; i < 5; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Frame();
        }
        // The host lives until the end of the test, so anything its world still held would keep
        // the collider alive. The second collection takes objects that had to wait for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a destroyed collider is still reachable");
    }

    /// <summary>
    /// Kept apart from the test so that a and b are locals of a method that has returned by the
    /// time of the collection; a local in the test itself could keep them reachable. Only a weak
    /// reference leaves the method.
    /// </summary>
    private static WeakReference<BoxCollider> MakeAndDestroyAPair(HeadlessHost host)
    {
        var a = Boxes.Make("a", Vector3.Zero);
        var b = Boxes.Make("b", new Vector3(0.5f, 0, 0));
        // The first frame begins the pair and the second keeps it, so the phase has handled it
        // both as new and as lasting before the objects are destroyed.
        host.Frame();
        host.Frame();
        Assert.Equal(1, host.World.Physics.TouchingPairCount);
        GameObject.Destroy(a.GameObject);
        GameObject.Destroy(b.GameObject);
        host.Frame();
        return new WeakReference<BoxCollider>(a);
    }

    [Fact]
    public void ACopiedColliderIsAColliderOfItsOwn()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        var original = Boxes.Make("b", new Vector3(10, 0, 0));
        host.Frame();
        var copy = GameObject.Instantiate(original.GameObject, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        // The name is set before the frame because the journal line is built from it during the
        // contact phase.
        copy.Name = "copy";
        host.Frame();
        // original was made without a journal, so its copy has no Touch and only a's side writes a
        // line.
        Assert.Equal(new[] { "a.Collision(copy)" }, journal);
        Assert.Equal(3, host.World.Physics.Colliders.Count);
        // Each collider must answer from its own place: the copy at 0.5 overlaps a, while the
        // original at 10 doesn't.
        Assert.True(copy.GetComponent<BoxCollider>()!.Overlaps(a));
        Assert.False(original.Overlaps(a));
    }
}
