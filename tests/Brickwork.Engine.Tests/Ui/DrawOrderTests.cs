/*
 * Checks which elements a canvas lists for drawing, and in what order. Elements are built under
 * the fixture's root canvas, the hierarchy is changed, and Names turns Canvas.Graphics into a
 * string to compare. The lists are often read with no frame run after a change, so they must be up
 * to date whenever they are read. The last tests go on to pointer hits and to copies of a whole
 * canvas.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class DrawOrderTests
{
    /// <summary>
    /// Order is kept, so a comparison checks order as well as membership; an empty list gives an
    /// empty string.
    /// </summary>
    private static string Names(IReadOnlyList<UiGraphic> graphics)
    {
        var names = new List<string>();
        for (int i = 0; i < graphics.Count; i++) names.Add(graphics[i].Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Graphics_AreListedInHierarchyOrder_WithoutInactiveOrDisabledOnes()
    {
        using var ui = new UiFixture();
        var a = UiFixture.FullPanel("a", ui.Root);
        UiFixture.Panel("a1", a.GameObject, Vector2.Zero, new(10, 10));
        var a2 = UiFixture.Panel("a2", a.GameObject, Vector2.Zero, new(10, 10));
        UiFixture.Panel("b", ui.Root, Vector2.Zero, new(10, 10));
        var hidden = UiFixture.Panel("hidden", ui.Root, Vector2.Zero, new(10, 10));
        UiFixture.Panel("hiddenChild", hidden.GameObject, Vector2.Zero, new(10, 10));
        hidden.GameObject.SetActive(false);
        // Parent before its children, siblings in order; hidden takes hiddenChild out with it.
        Assert.Equal("a,a1,a2,b", Names(ui.Canvas.Graphics));

        a2.Enabled = false;
        hidden.GameObject.SetActive(true); // shown later in the same frame: listed before the window draws
        Assert.Equal("a,a1,b,hidden,hiddenChild", Names(ui.Canvas.Graphics));
    }

    [Fact]
    public void ChangingParents_ReordersTheLists_BeforeTheNextPointerPhase()
    {
        using var ui = new UiFixture();
        var a = UiFixture.Panel("a", ui.Root, Vector2.Zero, new(10, 10));
        var b = UiFixture.Panel("b", ui.Root, Vector2.Zero, new(10, 10));
        var overlay = new GameObject("Overlay", ui.Root);
        var nested = overlay.AddComponent<Canvas>();
        ui.Host.Frame();
        Assert.Equal("a,b", Names(ui.Canvas.Graphics));

        // Moved by the game after the frame's pointer phase: the window draws the lists as they stand.
        a.Transform.SetParent(b.Transform);
        Assert.Equal("b,a", Names(ui.Canvas.Graphics));
        // a goes along as b's child, and both now belong to the nearest canvas above them, the
        // nested one.
        b.Transform.SetParent(overlay.Transform);
        Assert.Equal("", Names(ui.Canvas.Graphics));
        Assert.Equal("b,a", Names(nested.Graphics));
        var late = new GameObject("late", ui.Root);
        late.AddComponent<Panel>();
        Assert.Equal("", Names(ui.Canvas.Graphics)); // no rectangle yet: not drawn
        late.AddComponent<UiRect>();
        Assert.Equal("late", Names(ui.Canvas.Graphics));
    }

    [Fact]
    public void NestedCanvas_DrawsAsItsOwnCanvas()
    {
        using var ui = new UiFixture();
        UiFixture.FullPanel("back", ui.Root);
        var overlay = new GameObject("Overlay", ui.Root);
        var nested = overlay.AddComponent<Canvas>();
        // front is a later sibling than Overlay, so it is this order, not the hierarchy, that puts
        // popup on top.
        nested.SortOrder = 5;
        UiFixture.Panel("popup", overlay, Vector2.Zero, new(100, 100));
        UiFixture.FullPanel("front", ui.Root);

        Assert.Equal("back,front", Names(ui.Canvas.Graphics));
        Assert.Equal("popup", Names(nested.Graphics));
        Assert.Equal("popup", ui.World.Ui.Raycast(new Vector2(540, 960))!.Name); // the higher canvas is on top
    }

    [Fact]
    public void CopyOfACanvas_HasItsOwnElementsAndLayout()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Button("button", ui.Root, Vector2.Zero, new(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copyRoot = GameObject.Instantiate(ui.Root, Vector3.Zero, Quaternion.Identity);
        var copy = copyRoot.GetComponent<Canvas>()!;
        var copiedButton = copyRoot.GetChild(0).GetComponent<Button>()!;
        Assert.Equal(2, ui.World.Ui.Canvases.Count);
        Assert.Single(copy.Graphics);
        // References inside the copied tree must point at the copy's own parts, or the copied
        // button would act on the original's panel.
        Assert.Same(copiedButton.TargetGraphic, copy.Graphics[0]);
        Assert.NotSame(button.TargetGraphic, copiedButton.TargetGraphic);

        copiedButton.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 500);
        // Centred on (540, 960), 300 by 100 starts at 540 - 150 = 390 and 960 - 50 = 910; the
        // copy's offset of 500 gives 1410.
        Assert.Equal(new Rect(390, 910, 300, 100), button.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new Rect(390, 1410, 300, 100), copiedButton.GetComponent<UiRect>()!.ScreenRect);

        // The copy's handler list is its own: clearing it leaves the original's.
        copiedButton.OnClick.RemoveAllListeners();
        ui.Host.Tap(new Vector2(540, 960));
        // A shared handler list would have been emptied above and give 0 here.
        Assert.Equal(1, clicks);
        ui.Host.MoveTo(new Vector2(540, 1460));
        // Held without a release, so the pressed state can be read; 1460 is the copy's centre, 960
        // + 500.
        ui.Host.Press(new Vector2(540, 1460));
        ui.Host.Frame();
        Assert.Equal(SelectState.Pressed, copiedButton.State);
        Assert.Equal(SelectState.Normal, button.State);
    }
}
