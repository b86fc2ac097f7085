/*
 * Checks which element and which handler receive pointer input, and which looks and clicks follow.
 * A test lays out elements around Center and drives the pointer through the host: what MoveTo,
 * Press and Release set is handled in the following Frame, while Tap and Drag go through a whole
 * gesture. PointerProbe components write what they receive to a shared journal, whose order is
 * then compared. Buttons are watched through a click counter and their State. Several tests change
 * the hierarchy or the scene from inside a handler, since the rest of that gesture must then reach
 * nobody.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class RoutingTests
{
    /// <summary>
    /// Where an element with a zero offset has its centre; sizes in the tests reach half to each
    /// side of it.
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// Adds the probe to the object of the given component, next to the graphic, so that events
    /// reaching that object are written as id.event. Probes of one test share a journal, which
    /// makes the order between elements visible. The probe is returned so that a test can hook or
    /// disable it.
    /// </summary>
    private static PointerProbe Probe(Component on, string id, List<string> journal)
        => on.GameObject.AddComponent(new PointerProbe { Id = id, Journal = journal });

    [Fact]
    public void Press_GoesToTheTopmostTarget_LaterSiblingsAndHigherCanvasesDrawOnTop()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        Probe(UiFixture.Panel("back", ui.Root, Vector2.Zero, new(400, 400)), "back", journal);
        Probe(UiFixture.Panel("front", ui.Root, new(100, 0), new(400, 400)), "front", journal);

        // back covers x 340 to 740 and front 440 to 840, so 690 lies in both and 390 in back
        // alone.
        ui.Host.Tap(Center + new Vector2(150, 0)); // both panels: the later sibling wins
        ui.Host.Tap(Center + new Vector2(-150, 0)); // the back panel alone
        Assert.Equal(new[] { "front.down", "front.up", "front.click", "back.down", "back.up", "back.click" }, journal);

        journal.Clear();
        var upper = new GameObject("Upper").AddComponent<Canvas>();
        upper.SortOrder = 1;
        Probe(UiFixture.Panel("over", upper.GameObject, Vector2.Zero, new(100, 100)), "over", journal);
        var lower = new GameObject("Lower").AddComponent<Canvas>(); // made later, but sorted below
        lower.SortOrder = -1;
        Probe(UiFixture.Panel("under", lower.GameObject, Vector2.Zero, new(1000, 1000)), "under", journal);
        // x 690 is outside over, which covers 490 to 590, so front still gets this tap even though
        // under lies there too, one canvas lower.
        ui.Host.Tap(Center + new Vector2(150, 0));
        ui.Host.Tap(Center);
        Assert.Equal(new[] { "front.down", "front.up", "front.click", "over.down", "over.up", "over.click" }, journal);

        journal.Clear();
        var tie = new GameObject("Tie").AddComponent<Canvas>(); // same order as the first canvas, enabled later: on top
        Probe(UiFixture.Panel("tie", tie.GameObject, Vector2.Zero, new(100, 100)), "tie", journal);
        upper.SortOrder = -2;
        ui.Host.Tap(Center);
        Assert.Equal(new[] { "tie.down", "tie.up", "tie.click" }, journal);
        // Sorted back to front by SortOrder: -2, -1, then the two canvases of equal order in the
        // order they were enabled.
        Assert.Equal(new[] { upper, lower, ui.Canvas, tie }, ui.World.Ui.Canvases);
    }

    [Fact]
    public void Press_BubblesToTheNearestHandler_AndPassesThroughElementsThatAreNotTargets()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.Color = Color.Clear; // a clear press area still takes the pointer
        var screenProbe = Probe(screen, "screen", journal);
        // No handler is added to icon or group, so a press on icon has to climb two levels to
        // reach the probe on screen.
        var icon = UiFixture.Panel("icon", UiFixture.Rect("group", screen.GameObject, new(0.5f), new(300, 300), Vector2.Zero).GameObject, Vector2.Zero, new(100, 100));
        var button = UiFixture.Button("button", screen.GameObject, new(0, 500), new(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var buttonIcon = UiFixture.Panel("buttonIcon", button.GameObject, Vector2.Zero, new(50, 50));
        var label = new GameObject("label", screen.GameObject).AddComponent<Text>(); // over everything, takes no pointer
        label.GameObject.AddComponent<UiRect>().Stretch();
        var glass = UiFixture.Panel("glass", screen.GameObject, new(0, 500), new(300, 100));
        glass.RaycastTarget = false;

        PointerEventData? seen = null;
        screenProbe.OnDown = e => seen = e;
        ui.Host.Press(Center + new Vector2(10, 20));
        ui.Host.Frame();
        // The event names the graphic that was hit, not the object whose handler runs.
        Assert.Same(icon, seen!.PressTarget);
        Assert.Equal(Center + new Vector2(10, 20), seen.PressPosition);
        ui.Host.Release();
        ui.Host.Frame();

        ui.Host.Tap(Center + new Vector2(0, 500)); // through the glass, onto the button's icon, up to the button
        Assert.Equal(1, clicks);
        // These entries come from the first press; the tap on the button must not climb past it to
        // screen.
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, journal);
        Assert.Same(buttonIcon, ui.World.Ui.Raycast(Center + new Vector2(0, 500)));
    }

    [Fact]
    public void Drag_CarriesThePointerDelta_OnlyAfterThePressAndWhileMoving()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var probe = Probe(UiFixture.Panel("pad", ui.Root, Vector2.Zero, new(200, 200)), "pad", journal);

        ui.Host.Press(Center);
        ui.Host.Frame();
        ui.Host.MoveTo(Center + new Vector2(10, 0));
        ui.Host.Frame();
        ui.Host.MoveTo(Center + new Vector2(15, 3));
        ui.Host.Frame();
        ui.Host.Frame(); // held still: no drag
        ui.Host.MoveTo(Center + new Vector2(600, 3)); // off the pad: the pressed element keeps the drag
        ui.Host.Frame();
        ui.Host.Release();
        ui.Host.Frame();
        ui.Host.MoveTo(Center);
        ui.Host.Frame(); // moving after the release: nothing

        // Each delta is measured from the position before it: (15, 3) - (10, 0) = (5, 3), then
        // (600, 3) - (15, 3) = (585, 0). The release happens off the pad, so the journal ends in
        // up without a click.
        Assert.Equal(new[] { "pad.down", "pad.drag", "pad.drag", "pad.drag", "pad.up" }, journal);
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(5, 3), new Vector2(585, 0) }, probe.Drags);
    }

    [Theory]
    [InlineData("on,on", 1)]
    [InlineData("on,off", 0)] // left the button before the release
    [InlineData("on,off,on", 1)] // came back
    [InlineData("off,on", 0)] // pressed elsewhere
    public void Button_ClicksOnlyOnReleaseOverTheButtonItWasPressedOn(string path, int expectedClicks)
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button("button", ui.Root, Vector2.Zero, new(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var points = path.Split(',');
        // Any word other than on counts as off, a point 500 from the centre and so well outside
        // the button, which reaches 50 either way.
        Vector2 P(string s) => s == "on" ? Center : Center + new Vector2(0, 500);

        ui.Host.Press(P(points[0]));
        ui.Host.Frame();
        for (int i = 1; i < points.Length; i++)
        {
            ui.Host.MoveTo(P(points[i]));
            ui.Host.Frame();
            Assert.Equal(0, clicks); // never while held
        }
        ui.Host.Release();
        ui.Host.Frame();
        // One more frame, so that a click delivered late would be counted too.
        ui.Host.Frame();
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_StillClicksOnce()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button("button", ui.Root, Vector2.Zero, new(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Press(Center);
        // Both changes arrive before any frame runs. The pair must not cancel out, and the frames
        // that follow must not repeat the click.
        ui.Host.Release();
        ui.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void NonInteractableButton_GetsNothing_AndThePressGoesOnToTheScreenBehind()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        Probe(screen, "screen", journal);
        var button = UiFixture.Button("button", screen.GameObject, Vector2.Zero, new(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Only the button is passed over: its parent screen has a probe and takes the full press,
        // release and click.
        button.Interactable = false;
        ui.Host.Tap(Center);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, journal);
        Assert.Equal(SelectState.Disabled, button.State);

        journal.Clear();
        button.Interactable = true;
        ui.Host.Tap(Center);
        Assert.Equal(1, clicks);
        // Once enabled, the button keeps the events to itself, so nothing climbs to screen.
        Assert.Empty(journal);

        // Turned off in the middle of a press: no click at the release.
        ui.Host.Press(Center);
        ui.Host.Frame();
        button.Interactable = false;
        ui.Host.Release();
        ui.Host.Frame();
        // Still the one click from the tap before.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InactiveObjectsAndDisabledHandlers_GetNothing_AndDoNotBlock()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var back = UiFixture.Panel("back", ui.Root, Vector2.Zero, new(400, 400));
        Probe(back, "back", journal);
        // Child of back and of the same size, so front is hit first and back is the next handler
        // up.
        var front = UiFixture.Panel("front", back.GameObject, Vector2.Zero, new(400, 400));
        var frontProbe = Probe(front, "front", journal);
        Assert.True(ui.World.Ui.IsPointerOverUi == false); // pointer still at the origin

        front.GameObject.SetActive(false);
        ui.Host.Tap(Center);
        Assert.Equal(new[] { "back.down", "back.up", "back.click" }, journal);

        journal.Clear();
        front.GameObject.SetActive(true);
        frontProbe.Enabled = false; // the panel still takes the press; its disabled handler does not
        ui.Host.Tap(Center);
        Assert.Equal(new[] { "back.down", "back.up", "back.click" }, journal);
    }

    [Fact]
    public void HandlerThatHidesItsOwnPanelOnPress_GetsNoMoreEvents_AndNothingElseGetsThatPress()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        Probe(UiFixture.FullPanel("below", ui.Root), "below", journal);
        var panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(400, 400));
        var probe = Probe(panel, "panel", journal);
        // The hiding happens while the press is being delivered; drag, release and click of the
        // same gesture are still to come.
        probe.OnDown = _ => panel.GameObject.SetActive(false);

        ui.Host.Drag(Center, Center + new Vector2(50, 0), 3);
        // Neither the hidden panel nor below, now uncovered, may take over the rest of the
        // gesture.
        Assert.Equal(new[] { "panel.down" }, journal);
        Assert.Equal(0, ui.World.Log.ContentErrorCount);
        Assert.DoesNotContain(ui.World.Log.Recent, l => l.StartsWith("Exception", StringComparison.Ordinal));

        ui.Host.Tap(Center); // the next press finds what is there now
        // The journal is not cleared, so the first entry is from the earlier press.
        Assert.Equal(new[] { "panel.down", "below.down", "below.up", "below.click" }, journal);
    }

    [Fact]
    public void ClickThatSwapsPanels_DoesNotClickTheButtonThatAppearsUnderThePointer()
    {
        using var ui = new UiFixture();
        var first = UiFixture.FullPanel("first", ui.Root);
        var second = UiFixture.FullPanel("second", ui.Root);
        var a = UiFixture.Button("a", first.GameObject, Vector2.Zero, new(300, 100));
        var b = UiFixture.Button("b", second.GameObject, Vector2.Zero, new(300, 100));
        // second is the later sibling and would cover first, so it has to start hidden.
        second.GameObject.SetActive(false);
        int aClicks = 0, bClicks = 0;
        a.OnClick.AddListener(() =>
        {
            aClicks++;
            first.GameObject.SetActive(false);
            second.GameObject.SetActive(true);
        });
        b.OnClick.AddListener(() => bClicks++);

        ui.Host.Tap(Center);
        // b sits exactly where a was, but the tap that revealed it was not pressed on it. Only the
        // next full tap counts for b.
        Assert.Equal((1, 0), (aClicks, bClicks));
        ui.Host.Tap(Center);
        Assert.Equal((1, 1), (aClicks, bClicks));
    }

    [Fact]
    public void HandlerThatHidesItsPanelOnRelease_PreventsTheClick()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(400, 400));
        // Up is delivered before click, so the panel is already inactive when the click would be
        // due.
        Probe(panel, "panel", journal).OnUp = _ => panel.GameObject.SetActive(false);
        ui.Host.Tap(Center);
        Assert.Equal(new[] { "panel.down", "panel.up" }, journal);
    }

    [Fact]
    public void SceneLoadedFromAPress_LeavesNoEventForTheOldScene_AndNoErrors()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var world = ui.World;
        Button? next = null;
        int nextClicks = 0;
        world.RegisterScene("first", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var p = UiFixture.Panel("old", canvas.GameObject, Vector2.Zero, new(400, 400));
            // The load is asked for from inside the press handler, while the pointer is still
            // held.
            Probe(p, "old", journal).OnDown = _ => world.LoadScene("next");
        });
        world.RegisterScene("next", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            next = UiFixture.Button("new", canvas.GameObject, Vector2.Zero, new(400, 400));
            next.OnClick.AddListener(() => nextClicks++);
        });
        world.LoadScene("first");
        ui.Host.Frame();

        // The new button covers 200 to each side of Center, so the release lands on it; with no
        // press begun there, it must not click.
        ui.Host.Drag(Center, Center + new Vector2(20, 0), 4); // the scene changes under the held pointer
        Assert.Equal("next", world.ActiveSceneName);
        Assert.Equal(new[] { "old.down" }, journal);
        Assert.Equal(0, nextClicks);
        // The fixture's canvas and the first scene's are gone too: loading a scene leaves only the
        // canvas it builds.
        Assert.Single(world.Ui.Canvases);
        Assert.DoesNotContain(world.Ui.Canvases[0].Graphics, g => g.GameObject.IsDestroyed);
        Assert.DoesNotContain(world.Log.Recent, l => l.StartsWith("Exception", StringComparison.Ordinal));

        ui.Host.Tap(Center);
        Assert.Equal(1, nextClicks);
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheOtherHandlersOnTheObjectStillRun()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(400, 400));
        // Added before the second probe, so an exception that stopped delivery would leave
        // second.Downs at 0.
        panel.GameObject.AddComponent(new DownProbe { Then = () => throw new InvalidOperationException("boom") });
        var second = panel.GameObject.AddComponent(new DownProbe());
        ui.Host.Tap(Center);
        Assert.Equal(1, second.Downs);
        Assert.Contains(ui.World.Log.Recent, l => l.StartsWith("Exception in DownProbe on 'panel', OnPointerDown: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ButtonLook_FollowsHoverPressAndInteractable()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button("button", ui.Root, Vector2.Zero, new(300, 100));
        var graphic = (Panel)button.TargetGraphic!;
        graphic.Color = new Color(1, 0.5f, 0.5f);
        var off = Center + new Vector2(0, 500);
        var h = ui.Host;

        h.MoveTo(off); h.Frame();
        Assert.Equal(SelectState.Normal, button.State);
        h.MoveTo(Center); h.Frame();
        Assert.Equal(SelectState.Hover, button.State);
        h.Press(Center); h.Frame();
        Assert.Equal(SelectState.Pressed, button.State);
        // The state's tint is multiplied into the panel's own colour: 0.66 times (1, 0.5, 0.5).
        // The disabled check at the end works the same way, with 0.78 and an alpha of 0.5.
        Assert.Equal(new Color(0.66f, 0.33f, 0.33f), graphic.DrawColor);
        // The button still holds the press while the pointer is away, so it shows Normal here and
        // Pressed again on return.
        h.MoveTo(off); h.Frame();
        Assert.Equal(SelectState.Normal, button.State);
        h.MoveTo(Center); h.Frame();
        Assert.Equal(SelectState.Pressed, button.State);
        h.Release(); h.Frame();
        Assert.Equal(SelectState.Hover, button.State);

        h.MoveTo(off); h.Press(off); h.Frame();
        h.MoveTo(Center); h.Frame(); // held from elsewhere: no hover look
        Assert.Equal(SelectState.Normal, button.State);
        h.Release(); h.Frame();

        button.Interactable = false;
        // Read with no frame in between: the state follows Interactable at once, though the
        // pointer is over the button.
        Assert.Equal(SelectState.Disabled, button.State);
        Assert.Equal(new Color(0.78f, 0.39f, 0.39f, 0.5f), graphic.DrawColor);
    }

    [Fact]
    public void IsPointerOverUi_SeesRaycastTargetsOnly()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(200, 200));
        // Gets no UiRect, which is what the content error checked at the end reports.
        var text = new GameObject("label", ui.Root).AddComponent<Text>();
        UiFixture.Rect("labelRect", ui.Root, new(0.5f), new(200, 200), new(0, 500)).GameObject.AddComponent<Text>();
        text.Value = "no rect";

        ui.Host.MoveTo(Center); ui.Host.Frame();
        Assert.True(ui.World.Ui.IsPointerOverUi);
        ui.Host.MoveTo(Center + new Vector2(0, 500)); ui.Host.Frame();
        Assert.False(ui.World.Ui.IsPointerOverUi); // over a text only
        ui.Host.MoveTo(Center); ui.Host.Frame();
        panel.GameObject.SetActive(false);
        // No frame runs after the hiding, so the answer must reflect the present hierarchy, not
        // the last frame's hit.
        Assert.False(ui.World.Ui.IsPointerOverUi);
        // The text without a rect is reported once as content, however many frames pass.
        ui.Host.RunFrames(3);
        Assert.Equal(1, ui.World.Log.CountOf("Content error: 'label' has a Text but no UiRect; it is not drawn and takes no pointer."));
    }
}
