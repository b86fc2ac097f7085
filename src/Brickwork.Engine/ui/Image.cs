using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// A picture (a named <see cref="Engine.Ui.Sprite"/>, or a plain rectangle without one) tinted by its
/// colour, of which only <see cref="FillAmount"/> is shown: a strip or a sector, as
/// <see cref="FillMethod"/> says. At the default fill of 1 it is whole.
/// </summary>
public sealed partial class Image : UiGraphic
{
    /// <summary>The most points <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillPoints = 7;

    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>The share shown, 0..1; values beyond are stored as 0 or 1, NaN as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathX.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Radial fills sweep clockwise (as seen on the screen) when set, counter-clockwise otherwise.</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>Whether the whole image shows (the window can draw it as one quad).</summary>
    public bool IsWhole => fillAmount >= 1;

    /// <summary>
    /// The shown part as a triangle fan around <c>points[0]</c>, in fractions of the rectangle
    /// ((0,0) bottom left, (1,1) top right; also the sprite's texture coordinates); map them to the
    /// screen with <see cref="UiRect.NormalizedToScreenPoint"/>. Returns how many points it wrote
    /// (0 when nothing shows, at most <see cref="MaxFillPoints"/>). A radial fan starts at the centre.
    /// </summary>
    public int GetFillPolygon(Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints) throw new ArgumentException($"A fill polygon needs room for {MaxFillPoints} points.", nameof(points));
        float f = fillAmount;
        if (f <= 0) return 0;
        switch (FillMethod)
        {
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top) return Quad(points, 0, 1 - f, 1, 1);
                return Quad(points, 0, 0, 1, f);
            case FillMethod.Radial360:
                return Radial(points, f);
            default:
                if (FillOrigin == FillOrigin.Right) return Quad(points, 1 - f, 0, 1, 1);
                return Quad(points, 0, 0, f, 1);
        }
    }

    private static int Quad(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
        return 4;
    }

    private int Radial(Span<Vector2> p, float f)
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float dir = Clockwise ? -1f : 1f;
        float sweep = f * 360f;
        int n = 0;
        p[n++] = new Vector2(0.5f, 0.5f);
        p[n++] = Edge(start);
        // The sweep starts mid-side, so the corners come at 45, 135, 225 and 315 degrees into it.
        for (float corner = 45f; corner < 360f; corner += 90f)
        {
            if (corner < sweep) p[n++] = Edge(start + dir * corner);
        }
        p[n++] = Edge(start + dir * sweep);
        return n;
    }

    // Where a ray from the centre at this angle leaves the unit square.
    private static Vector2 Edge(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Snap(0.5f + c * t), Snap(0.5f + s * t));
    }

    // Cosines of right angles are not quite 0 in floats; keep points on the square's edges exact.
    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - 1f) < 1e-5f ? 1f : MathF.Abs(v - 0.5f) < 1e-5f ? 0.5f : v;
}
