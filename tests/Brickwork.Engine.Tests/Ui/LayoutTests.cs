/*
 * Checks how rects turn anchors, pivot, size and position into screen pixels, and how hit tests
 * use the result. The canvas first picks one scale that fits its 1080 by 1920 reference area on
 * the screen; each rect then resolves against its nearest parent rect, adding that parent's scale
 * and rotation. The tests change these inputs and read ScreenRect, ScreenBounds or the corners
 * straight afterwards, without stepping a frame. Screen y grows upwards.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Tolerance in pixels or units, wide enough for the rounded numbers in the test data.
    /// </summary>
    private const float Eps = 0.01f;

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Eps, expected + Eps);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1920 by 1080 that is 0.5625,
    /// so the canvas is 1920 / 0.5625 = 3413.333 units wide and keeps its 1920 units of height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)] // landscape: the height decides, extra width
    [InlineData(1200, 1920, 1f, 1200f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)] // a tall phone: extra height
    [InlineData(720, 1920, 0.6667f, 1080f, 2880f)]
    public void Canvas_FitsTheWholeReferenceAreaOnTheScreen(int w, int h, float scale, float unitsW, float unitsH)
    {
        using var ui = new UiFixture(w, h);
        Assert.InRange(ui.Canvas.ScaleFactor, scale - 1e-3f, scale + 1e-3f);
        Near(unitsW, ui.Canvas.Size.X);
        Near(unitsH, ui.Canvas.Size.Y);
        Assert.True(ui.Canvas.Size.X >= 1080 - Eps && ui.Canvas.Size.Y >= 1920 - Eps);
    }

    /// <summary>
    /// Size delta is added to the span between the anchors, so -100 on a full stretch gives 1080 -
    /// 100 = 980. In the wide top-right case everything is scaled by 0.5625: the right edge is 1920
    /// - 20 * 0.5625 = 1908.75, and less the width of 112.5 that gives x = 1796.25.
    /// </summary>
    [Theory]
    // screen    | anchor min | anchor max | pivot   | size delta | position  | screen rect
    [InlineData(1080, 1920, .5f, .5f, .5f, .5f, .5f, .5f, 100, 100, 0, 0, 490, 910, 100, 100)]
    [InlineData(540, 960, .5f, .5f, .5f, .5f, .5f, .5f, 100, 100, 0, 0, 245, 455, 50, 50)]
    [InlineData(1080, 1920, 1, 1, 1, 1, 1, 1, 200, 100, -20, -30, 860, 1790, 200, 100)] // top-right corner
    [InlineData(1920, 1080, 1, 1, 1, 1, 1, 1, 200, 100, -20, -30, 1796.25f, 1006.875f, 112.5f, 56.25f)] // follows the corner on a wide screen
    [InlineData(1080, 1920, 0, 0, 1, 1, .5f, .5f, -100, -200, 0, 0, 50, 100, 980, 1720)] // stretched with insets
    [InlineData(1920, 1080, 0, 0, 1, 0, .5f, 0, 0, 150, 0, 0, 0, 0, 1920, 84.375f)] // a bottom strip spans the whole width
    [InlineData(720, 1920, 0, .5f, 0, .5f, 0, .5f, 300, 60, 40, 0, 26.667f, 940, 200, 40)] // left edge, vertically centred
    public void Rect_ResolvesAnchorsPivotSizeAndPositionOnTheScreen(
        int w, int h, float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float sizeX, float sizeY, float posX, float posY, float x, float y, float rw, float rh)
    {
        using var ui = new UiFixture(w, h);
        var r = UiFixture.Rect("r", ui.Root, new(minX, minY), new(maxX, maxY), new(pivX, pivY), new(sizeX, sizeY), new(posX, posY));
        Near(new Rect(x, y, rw, rh), r.ScreenRect);
        // Without rotation the bounds and the rect are the same.
        Near(new Rect(x, y, rw, rh), r.ScreenBounds);
        Assert.Same(ui.Canvas, r.Canvas);
    }

    [Fact]
    public void NestedRect_FollowsItsParentsPositionScaleAndRotation()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Rect("parent", ui.Root, new(0.5f), new(400, 400), new(100, 0));
        var child = UiFixture.Rect("child", parent.GameObject, new(0, 1), new(0, 1), new(0, 1), new(50, 50), new(10, -10));
        // The parent's top-left corner is (440, 1160). The child's pivot sits 10 right of and 10
        // below it, at (450, 1150), and its 50 units of height hang down to 1100.
        Near(new Rect(450, 1100, 50, 50), child.ScreenRect);

        parent.Scale = new Vector2(2, 2);
        // Scaling works about the parent's pivot (640, 960), which moves its corner to (240,
        // 1360), and it doubles the child's offset and size as well.
        Near(new Rect(260, 1240, 100, 100), child.ScreenRect);

        parent.Scale = Vector2.One;
        parent.Rotation = 90;
        // Bounds are used here because the child is now turned.
        Near(new Rect(450, 770, 50, 50), child.ScreenBounds);
        Near(90, child.ScreenRotation);
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetScreenCorners(c);
        // The child's bottom-left corner (−190, 140 from the parent's pivot) turned a quarter left.
        Near(500, c[0].X);
        Near(770, c[0].Y);
    }

    [Fact]
    public void Layout_IsRecomputedWhenAParentOrTheScreenChanges()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Rect("parent", ui.Root, new(0.5f), new(400, 400), Vector2.Zero);
        var child = new GameObject("child", parent.GameObject).AddComponent<UiRect>();
        // Filling its parent, the child changes only through the parent or the screen, so a stale
        // cached layout would show in the checks below.
        child.Stretch();
        Near(new Rect(340, 760, 400, 400), child.ScreenRect);

        parent.SizeDelta = new Vector2(600, 200);
        Near(new Rect(240, 860, 600, 200), child.ScreenRect);

        parent.AnchoredPosition = new Vector2(0, 100);
        Near(new Rect(240, 960, 600, 200), child.ScreenRect);

        ui.Resize(540, 960);
        // Half the width and half the height halve the scale, and with it every number of the
        // previous rect.
        Near(new Rect(120, 480, 300, 100), child.ScreenRect);
    }

    [Fact]
    public void Rect_SkipsPlainObjectsBetweenItAndItsParentRect()
    {
        using var ui = new UiFixture();
        var holder = new GameObject("holder", ui.Root);
        holder.Transform.LocalPosition = new Vector3(5000, 0, 0); // not a UI object: ignored
        var r = UiFixture.Rect("r", holder, new(0.5f), new(100, 100), Vector2.Zero);
        Near(new Rect(490, 910, 100, 100), r.ScreenRect);
        Assert.Same(ui.Canvas, r.Canvas);
    }

    [Fact]
    public void Rotation_ReadsBackAsSet_AndFollowsTheTransformWhenAClipTurnsIt()
    {
        using var ui = new UiFixture();
        var r = UiFixture.Rect("knob", ui.Root, new(0.5f), new(10, 100), Vector2.Zero);
        r.Rotation = 430;
        // The value set is kept as it is, while the screen rotation is wrapped: 430 - 360 = 70.
        Assert.Equal(430, r.Rotation);
        Near(70, r.ScreenRotation);

        // Writing to the transform directly must replace the remembered 430, or an animated turn
        // would have no effect.
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Near(30, r.Rotation);
        Near(30, r.ScreenRotation);
    }

    /// <summary>
    /// The bar reaches 200 from its centre along its length and 20 to each side. (-141, -141) is
    /// 199.4 along it and hits, (150, 150) is 212 and misses, and (0, 30) lies 21.2 off the axis,
    /// just outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(100, 100, true)] // along the turned bar
    [InlineData(-141, -141, true)] // near its far end
    [InlineData(150, 150, false)] // beyond its end
    [InlineData(190, 0, false)] // inside where the unturned bar would be
    [InlineData(0, 30, false)]
    public void HitTest_RespectsRotation(float dx, float dy, bool hit)
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Panel("bar", ui.Root, Vector2.Zero, new(400, 40));
        bar.Rect!.Rotation = 45;
        var at = new Vector2(540 + dx, 960 + dy);
        Assert.Equal(hit, bar.Rect.ContainsScreenPoint(at));
        Assert.Equal(hit ? bar : null, ui.World.Ui.Raycast(at));
    }

    [Fact]
    public void RectScaledToNothing_IsNeverHit()
    {
        using var ui = new UiFixture();
        var p = UiFixture.Panel("flat", ui.Root, Vector2.Zero, new(100, 100));
        p.Rect!.Scale = new Vector2(0, 1);
        // The point is the rect's own centre, so only the zero width can rule it out. A scale of
        // zero cannot be inverted to bring a screen point back into the rect.
        Assert.False(p.Rect.ContainsScreenPoint(new Vector2(540, 960)));
        Assert.Null(ui.World.Ui.Raycast(new Vector2(540, 960)));
    }
}
