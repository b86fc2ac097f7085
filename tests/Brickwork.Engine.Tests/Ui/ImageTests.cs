/*
 * Checks how an image's fill amount is stored and which polygon it produces. GetFillPolygon writes
 * points into a buffer owned by the caller and returns how many are valid; they are in the rect's
 * own 0 to 1 space, with (0, 0) at the bottom left. One test compares fixed polygons, one checks
 * the geometry of radial sweeps in general, and one maps the points to the screen.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void FillAmount_IsStoredClampedTo0To1(float set, float stored)
    {
        using var ui = new UiFixture();
        var image = UiFixture.Rect("i", ui.Root, new(0.5f), new(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(stored, image.FillAmount);
    }

    /// <summary>
    /// For radial fills the first point is the centre, the second the start on the edge, then come
    /// the corners passed and the end point. An eighth of a turn from the bottom, 45 degrees, ends
    /// exactly on the bottom-left corner, and that corner is listed once, not again as the end. A
    /// full turn gives 7 points: the centre, the start, four corners and the start again. A zero
    /// amount gives no points at all.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, float[]> Fills => new()
    {
        // method, origin, clockwise, amount, points (x, y pairs, a fan around the first)
        { FillMethod.Horizontal, FillOrigin.Bottom, true, 0.25f, new[] { 0f, 0, .25f, 0, .25f, 1, 0, 1 } },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, new[] { .75f, 0, 1, 0, 1, 1, .75f, 1 } },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.4f, new[] { 0f, 0, 1, 0, 1, .4f, 0, .4f } },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.4f, new[] { 0f, .6f, 1, .6f, 1, 1, 0, 1 } },
        { FillMethod.Horizontal, FillOrigin.Bottom, true, 0f, new float[0] },
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0f, new float[0] },
        // Clockwise from the bottom: towards the bottom-left corner first.
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0.125f, new[] { .5f, .5f, .5f, 0, 0, 0 } },
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0.5f, new[] { .5f, .5f, .5f, 0, 0, 0, 0, 1, .5f, 1 } },
        { FillMethod.Radial360, FillOrigin.Bottom, false, 0.25f, new[] { .5f, .5f, .5f, 0, 1, 0, 1, .5f } },
        { FillMethod.Radial360, FillOrigin.Top, true, 0.375f, new[] { .5f, .5f, .5f, 1, 1, 1, 1, 0 } }, // ends on the bottom-right corner
        { FillMethod.Radial360, FillOrigin.Left, true, 1f, new[] { .5f, .5f, 0, .5f, 0, 1, 1, 1, 1, 0, 0, 0, 0, .5f } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillPolygon_CoversTheFilledShare(FillMethod method, FillOrigin origin, bool clockwise, float amount, float[] expected)
    {
        using var ui = new UiFixture();
        var image = UiFixture.Rect("i", ui.Root, new(0.5f), new(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.Clockwise = clockwise;
        image.FillAmount = amount;
        // Sized to the largest polygon, so the same buffer does for all cases; entries from n on
        // are not part of the result.
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillPolygon(points);
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(points[i].X, expected[2 * i] - 1e-4f, expected[2 * i] + 1e-4f);
            Assert.InRange(points[i].Y, expected[2 * i + 1] - 1e-4f, expected[2 * i + 1] + 1e-4f);
        }
    }

    [Fact]
    public void RadialFill_EndsAtTheSweptAngle_WithEveryPointOnTheEdgeInSweepOrder()
    {
        using var ui = new UiFixture();
        var image = UiFixture.Rect("i", ui.Root, new(0.5f), new(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        // Origin and direction keep their defaults, and the angles below are measured clockwise
        // from the bottom to match.
        image.FillMethod = FillMethod.Radial360;
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        // Stops at 19/20: empty and full fills are left to the table of fixed polygons.
        for (int step = 1; step < 20; step++)
        {
            float f = step / 20f;
            image.FillAmount = f;
            int n = image.GetFillPolygon(points);
            Assert.Equal(new Vector2(0.5f), points[0]);
            float travelled = 0;
            for (int i = 1; i < n; i++)
            {
                var d = points[i] - new Vector2(0.5f);
                // On the unit square's edge the larger of the two distances from the centre is
                // 0.5, whichever side the point is on.
                Assert.InRange(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), 0.4999f, 0.5001f); // on the edge
                // Clockwise from the bottom (270 degrees): how far round this point is.
                float round = MathX.Wrap360(270 - MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg);
                // A last point back at the start reads as 0 degrees and would look like a step
                // backwards; it stands for the full turn.
                if (i == n - 1 && round < 1e-3f) round = 360;
                // Angles may only grow along the list. Points out of order would make the fan fold
                // over itself.
                Assert.True(round >= travelled - 1e-3f, $"fill {f}: point {i} goes back");
                travelled = round;
            }
            // The last point decides the visible share: a fill of 0.25 must end 90 degrees round.
            Assert.InRange(travelled, f * 360 - 0.01f, f * 360 + 0.01f);
        }
    }

    [Fact]
    public void FillPolygon_MapsOntoTheScreenThroughTheRect()
    {
        using var ui = new UiFixture();
        var r = UiFixture.Rect("i", ui.Root, new(0.5f), new(200, 100), Vector2.Zero);
        var image = r.GameObject.AddComponent<Image>();
        // No method or origin is set, so this relies on the default fill running from the left
        // edge.
        image.FillAmount = 0.5f;
        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        image.GetFillPolygon(points);
        // The rect covers x 440 to 640 and y 910 to 1010. Point 0 is (0, 0), its bottom-left
        // corner; point 2 is (0.5, 1), halfway along the top.
        Assert.Equal(new Vector2(440, 910), r.NormalizedToScreenPoint(points[0]));
        Assert.Equal(new Vector2(540, 1010), r.NormalizedToScreenPoint(points[2]));
    }
}
