using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content.Art;

/// <summary>
/// Signed distances to 2D shapes (negative inside), in sprite units: what the code-drawn sprites
/// are made of. Exact distances give every edge the same one-pixel anti-aliasing at any cell size.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        // Scaled circle: close enough to exact for the small, nearly round shapes it draws (eyes).
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A box of half-size <paramref name="half"/> whose corners are rounded by <paramref name="round"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round caps, <paramref name="r"/> thick on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = MathX.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// A stroke along the circle of <paramref name="radius"/> about <paramref name="c"/>, centred on the
    /// angle <paramref name="midDegrees"/> (0 = +x, counter-clockwise) and reaching
    /// <paramref name="halfDegrees"/> to either side, with round caps.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float midDegrees, float halfDegrees, float width)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) - midDegrees * MathX.Deg2Rad;
        a = MathF.IEEERemainder(a, 2f * MathF.PI);
        float half = halfDegrees * MathX.Deg2Rad;
        if (MathF.Abs(a) <= half) return MathF.Abs(d.Length() - radius) - width;
        float end = (midDegrees * MathX.Deg2Rad) + (a > 0 ? half : -half);
        var tip = c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * radius;
        return (p - tip).Length() - width;
    }

    /// <summary>A simple polygon (any winding); grow it with <c>- r</c> for rounded corners.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathX.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/>; <paramref name="inner"/> sets how deep its notches are.</summary>
    public static float Star5(Vector2 p, float r, float inner)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A capsule that narrows from radius <paramref name="r1"/> at <paramref name="c"/> to <paramref name="r2"/> at <paramref name="h"/> above it.</summary>
    public static float TaperedCapsule(Vector2 p, Vector2 c, float r1, float r2, float h)
    {
        p -= c;
        p.X = MathF.Abs(p.X);
        float b = (r1 - r2) / h;
        float a = MathF.Sqrt(1f - b * b);
        float k = Vector2.Dot(p, new Vector2(-b, a));
        if (k < 0f) return p.Length() - r1;
        if (k > a * h) return (p - new Vector2(0f, h)).Length() - r2;
        return Vector2.Dot(p, new Vector2(a, b)) - r1;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>A union whose seam is filled in over <paramref name="k"/>, for soft joints.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = MathX.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }

    public static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary><paramref name="p"/> turned by −<paramref name="degrees"/>: sampling there turns the shape by +degrees.</summary>
    public static Vector2 Turn(Vector2 p, float degrees)
    {
        var (s, c) = MathF.SinCos(-degrees * MathX.Deg2Rad);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
