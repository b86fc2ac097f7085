/*
 * Checks how pointer input becomes Down, Enter, Drag and Up calls on objects with colliders, by
 * driving a headless host frame by frame. A test usually calls Stage for a host with a camera,
 * builds boxes whose Touch components write entries such as "a.Down" into a shared journal, queues
 * moves, presses and releases, and runs frames so that the engine reads them. Queued input reaches
 * the journal only through a frame, so the placing of the Frame calls matters as much as the input
 * itself. Comparing the journal as a sequence makes an extra or misplaced event fail just as a
 * missing one does.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Tests.Colliders;

namespace Brickwork.Engine.Tests.Input;

public class ColliderPointerEventTests
{
    // A camera at z -10 looking along +z at boxes standing around z 0.
    private static HeadlessHost Stage(out List<string> journal)
    {
        // The host comes first because new GameObject takes no world argument, yet the camera is
        // later found in host.World. The caller owns the host and disposes it.
        var host = HeadlessHost.WithoutDisk();
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        journal = new List<string>();
        return host;
    }

    /// <summary>
    /// Follows one press through its life. The frame that reads the press gives Down and then Enter
    /// but no Drag; drags start with the frame after.
    /// </summary>
    [Fact]
    public void PressHoldMoveOffAndRelease_DownDragEveryFrameThenUp_OnThePressedObject()
    {
        using var host = Stage(out var journal);
        Boxes.Make("a", Vector3.Zero, journal: journal);
        host.PressAt(Vector3.Zero);
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a.Enter" }, journal);
        journal.Clear();

        host.RunFrames(2); // held still: a drag each frame anyway
        Assert.Equal(new[] { "a.Drag", "a.Drag" }, journal);
        journal.Clear();

        host.MoveToWorld(new Vector3(3, 0, 0)); // off the box, still held
        host.Frame();
        Assert.Equal(new[] { "a.Drag" }, journal);
        journal.Clear();

        // The frame that reads the release gives Up in place of a Drag. The second frame shows
        // that Up comes once and that PressedObject is cleared afterwards.
        host.Release();
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "a.Up" }, journal);
        Assert.Null(host.World.ColliderPointer.PressedObject);
    }

    /// <summary>
    /// A press and release queued in the same gap are spread over two frames, so game code sees
    /// both ends of a very short tap.
    /// </summary>
    [Fact]
    public void ATapBetweenTwoFrames_DownThisFrame_UpTheNext_NoDrag()
    {
        using var host = Stage(out var journal);
        Boxes.Make("a", Vector3.Zero, journal: journal);
        // Hovering first uses up the Enter event, which leaves only the press and release to be
        // compared below.
        host.MoveToWorld(Vector3.Zero);
        host.Frame();
        journal.Clear();
        host.PressAt(Vector3.Zero);
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down" }, journal);
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a.Up" }, journal);
    }

    /// <summary>
    /// The pointer's choice of collider is tried with the front box solid, then on the ignored
    /// layer, then as a trigger. Only in the first case may it hide the back box.
    /// </summary>
    [Fact]
    public void TheNearestSolidColliderTakesThePress_TriggersAndTheIgnoreRaycastLayerLookedThrough()
    {
        using var host = Stage(out var journal);
        var front = Boxes.Make("front", new Vector3(0, 0, -3), journal: journal);
        Boxes.Make("back", Vector3.Zero, new Vector3(3, 3, 3), journal: journal);
        // Tap runs the frames it needs by itself: Down and Up are both in the journal when it
        // returns.
        host.Tap(host.ScreenOf(Vector3.Zero));
        Assert.Equal(new[] { "front.Down", "front.Enter", "front.Up" }, journal);
        journal.Clear();

        front.GameObject.Layer = Physics.IgnoreRaycastLayer;
        host.Tap(host.ScreenOf(Vector3.Zero));
        Assert.Equal(new[] { "back.Down", "back.Enter", "back.Up" }, journal);
        journal.Clear();

        // Back on layer 0 the front box could be hit again, so the trigger flag alone is what
        // makes the pointer look through it here.
        front.GameObject.Layer = 0;
        front.IsTrigger = true; // a target volume in front of the brick
        host.Tap(host.ScreenOf(Vector3.Zero));
        Assert.Equal(new[] { "back.Down", "back.Up" }, journal); // the pointer never left back
        Assert.True(Physics.Raycast(host.World.Rendering.MainCamera!.ScreenPointToRay(host.ScreenOf(Vector3.Zero)), 100f, Physics.DefaultRaycastLayers, out var hit));
        Assert.Same(front, hit.Collider); // ray casts by code still see triggers
    }

    /// <summary>
    /// A trigger on a child must not steal the press from its parent's solid collider. Both
    /// enabling orders are run, because with equal distances a rule that merely took the first
    /// collider could pass in one order by luck.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABricksRelayChild_NeverTakesThePressMeantForTheBrick(bool relayEnabledFirst)
    {
        using var host = Stage(out var journal);
        var brick = new GameObject("brick");
        brick.AddComponent(new Touch { Id = "brick", Journal = journal });
        var relay = new GameObject("relay", brick) { Tag = "Brick" };
        relay.AddComponent(new Touch { Id = "relay", Journal = journal });
        // Same box, same distance: on a tie the collider enabled first would win.
        if (relayEnabledFirst) relay.AddComponent(new BoxCollider { IsTrigger = true });
        brick.AddComponent(new BoxCollider());
        if (!relayEnabledFirst) relay.AddComponent(new BoxCollider { IsTrigger = true });

        host.PressAt(Vector3.Zero);
        host.Frame();
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "brick.Down", "brick.Enter", "brick.Drag", "brick.Up" }, journal);
    }

    /// <summary>
    /// With no solid collider behind it, a trigger still yields nothing: the pointer counts as over
    /// no object, so HoveredObject stays null as well.
    /// </summary>
    [Fact]
    public void ATriggerAlone_TakesNoPointerEvents()
    {
        using var host = Stage(out var journal);
        Boxes.Make("mark", Vector3.Zero, trigger: true, journal: journal);
        host.PressAt(Vector3.Zero);
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Empty(journal);
        Assert.Null(host.World.ColliderPointer.HoveredObject);
    }

    /// <summary>
    /// The pressed object is settled when the press is read. A press that landed on nothing gives
    /// no Down, Drag or Up later, though Enter still follows the held pointer.
    /// </summary>
    [Fact]
    public void APressOverNothing_StartsNoDrag_EvenWhenTheHeldPointerThenComesOverABox()
    {
        using var host = Stage(out var journal);
        Boxes.Make("a", Vector3.Zero, journal: journal);
        host.PressAt(new Vector3(4, 0, 0));
        host.Frame();
        host.MoveToWorld(Vector3.Zero);
        host.RunFrames(2);
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Enter" }, journal); // entering while held is what sweeps listen for
    }

    /// <summary>
    /// Enter is decided by object and not by collider, so two boxes on one object act as one area.
    /// </summary>
    [Fact]
    public void Enter_WhenThePointerComesOverADifferentObject_HeldOrNot()
    {
        using var host = Stage(out var journal);
        var a = Boxes.Make("a", new Vector3(-2, 0, 0), journal: journal);
        a.GameObject.AddComponent(new BoxCollider { Center = new Vector3(1, 0, 0) }); // a second box of a
        Boxes.Make("b", new Vector3(2, 0, 0), journal: journal);
        // Positions -2 and -1 fall on a's two boxes, 2 and 2.2 both on b, and 5 on nothing. The
        // last -2 returns to a and gives the third Enter.
        foreach (var x in new[] { -2f, -1f, 0.1f, 2f, 2.2f, 5f, -2f })
        {
            host.MoveToWorld(new Vector3(x, 0, 0));
            host.Frame();
        }
        // Moving between a's two boxes is no new enter; leaving everything and coming back is.
        Assert.Equal(new[] { "a.Enter", "b.Enter", "a.Enter" }, journal);
    }

    // A quick slide crosses boxes between two frames: held, each box passed over is entered, in
    // order; hovering, and the jump to where a press lands, enter only what is under the pointer.
    [Theory]
    [InlineData("held", "a.Enter b.Enter c.Enter")]
    [InlineData("hover", "c.Enter")]
    [InlineData("press", "c.Down c.Enter")]
    public void AHeldStroke_EntersWhatItPassesOverBetweenFrames(string how, string expected)
    {
        // The boxes stand at -1.5, 0 and 1.5 and the stroke runs from -3 to 1.5, so it starts over
        // nothing and ends on c.
        using var host = Stage(out var journal);
        foreach (var (name, x) in new[] { ("a", -1.5f), ("b", 0f), ("c", 1.5f) }) Boxes.Make(name, new Vector3(x, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), journal: journal);
        var start = new Vector3(-3, 0, 0);
        if (how == "held") host.PressAt(start);
        else host.MoveToWorld(start);
        host.Frame();
        // In the press case the pointer was up at the start point, so the way to c is a jump and a
        // and b are not entered.
        if (how == "press") host.PressAt(new Vector3(1.5f, 0, 0));
        else host.MoveToWorld(new Vector3(1.5f, 0, 0)); // all three boxes crossed in one frame
        host.Frame();
        Assert.Equal(expected, string.Join(" ", journal));

        // Back the other way, held, ending over nothing: b and a again, in that order.
        if (how == "hover") host.PressAt(new Vector3(1.5f, 0, 0));
        host.Frame();
        journal.Clear();
        host.MoveToWorld(start);
        host.Frame();
        // c is not entered again because the pointer was already on it. The filter drops the
        // c.Drag entries that appear when the press landed on c, which the held case does not
        // have.
        Assert.Equal("b.Enter a.Enter", string.Join(" ", journal.Where(e => e.EndsWith(".Enter", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Callbacks may hide or destroy their own object while events are being handed out. Delivery
    /// has to stop at once, even for a second component on the same object.
    /// </summary>
    [Fact]
    public void CallbacksThatHideOrDestroy_AreSafe_AndHiddenObjectsGetNothing()
    {
        using var host = Stage(out var journal);
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        a.GameObject.AddComponent(new Touch { Id = "a2", Journal = journal });
        a.Touch().OnPointer = (t, what) => { if (what == "Down") t.GameObject.SetActive(false); };
        host.PressAt(Vector3.Zero);
        host.RunFrames(3);
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down" }, journal); // no a2.Down, no enter, drags or up while hidden
        journal.Clear();

        a.GameObject.SetActive(true);
        // This time the object goes during a Drag: the second component gets no a2.Drag, the later
        // frames add nothing, and both pointer references must end up null instead of keeping a
        // destroyed object.
        a.Touch().OnPointer = (t, what) => { if (what == "Drag") GameObject.Destroy(t.GameObject); };
        host.PressAt(Vector3.Zero);
        host.RunFrames(3);
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a2.Down", "a.Enter", "a2.Enter", "a.Drag" }, journal);
        Assert.Null(host.World.ColliderPointer.PressedObject);
        Assert.Null(host.World.ColliderPointer.HoveredObject);
    }

    /// <summary>
    /// Once pressed, an object gets its drags and its Up without being hit again, so turning off
    /// its collider does not cut the press short.
    /// </summary>
    [Fact]
    public void ThePressedObjectKeepsItsDrag_WhenItsColliderGoesOff()
    {
        // A brick that reached its place switches its collider off while still under the finger.
        using var host = Stage(out var journal);
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        host.PressAt(Vector3.Zero);
        host.Frame();
        a.Enabled = false;
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a.Enter", "a.Drag", "a.Up" }, journal);
    }

    /// <summary>
    /// One throwing component must not cost the others their events. The log entry names the
    /// component type, the object, the callback and the exception, and the match on its start fixes
    /// that wording.
    /// </summary>
    [Fact]
    public void AnExceptionInAPointerCallback_IsLogged_AndTheNextComponentIsStillCalled()
    {
        using var host = Stage(out var journal);
        var a = Boxes.Make("a", Vector3.Zero, journal: journal);
        a.GameObject.AddComponent(new Touch { Id = "a2", Journal = journal });
        a.Touch().OnPointer = (_, what) => { if (what == "Down") throw new InvalidOperationException("no"); };
        host.Tap(host.ScreenOf(Vector3.Zero));
        Assert.Equal(new[] { "a.Down", "a2.Down", "a.Enter", "a2.Enter", "a.Up", "a2.Up" }, journal);
        Assert.Contains(host.World.Log.Recent, l => l.StartsWith("Exception in Touch on 'a', OnMouseDown: InvalidOperationException: no", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a camera the tap reaches no box. A press that has already begun is different: it
    /// still gets its Drag and Up after the camera is switched off.
    /// </summary>
    [Fact]
    public void WithoutACamera_NoEvents_AndAPressHeldWhenTheCameraGoesStillEndsWithUp()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        Boxes.Make("a", Vector3.Zero, journal: journal);
        host.Tap(new Vector2(540, 960));
        Assert.Empty(journal);

        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        host.PressAt(Vector3.Zero);
        host.Frame();
        cam.SetActive(false);
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a.Enter", "a.Drag", "a.Up" }, journal);
    }

    /// <summary>
    /// The pointer stays held across the load, but the press belonged to an object of the old
    /// scene. The new scene's box is therefore entered without any Drag or Up.
    /// </summary>
    [Fact]
    public void ASceneLoad_LetsGoOfTheOldScenesObjects()
    {
        using var host = Stage(out var journal);
        // The camera must outlive the load, since the Enter on b at the end needs a camera to find
        // it.
        GameObject.DontDestroyOnLoad(host.World.Find("camera")!);
        host.World.RegisterScene("level", _ => Boxes.Make("b", new Vector3(5, 0, 0), journal: journal));
        Boxes.Make("a", Vector3.Zero, journal: journal);
        host.PressAt(Vector3.Zero);
        host.Frame();
        host.World.LoadScene("level");
        host.Frame();
        Assert.Null(host.World.ColliderPointer.PressedObject);
        Assert.Null(host.World.ColliderPointer.HoveredObject);
        host.MoveToWorld(new Vector3(5, 0, 0));
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal(new[] { "a.Down", "a.Enter", "b.Enter" }, journal);
    }
}
