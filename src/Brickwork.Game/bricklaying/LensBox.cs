using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// What a camera anchor is framed to show, as seen from it: the box round those things in the
/// anchor's view (tangents of their directions off its axis, x right and y up), and the band of the
/// frame the interface leaves them (heights from −1 at the bottom to 1 at the top, and the share of
/// each side kept clear). The camera stands where the anchor stands on every window shape; only its
/// view angle follows the shape, so that the box fills the band as far as its tighter axis allows.
/// Lines of sight through the eye stay as they are, whatever the angle.
/// </summary>
public readonly record struct LensBox(float Left, float Right, float Bottom, float Top, float Low, float High, float Side)
{
    /// <summary>
    /// Something beside what is framed (in the same tangents) that the window's shape may bring into
    /// view: if the fitted angle would show part of it, a sliver at the frame's edge that reads as a
    /// stray object, the angle narrows until it shows none of it (by no more than the side's clear
    /// room), or else widens until it shows it whole (as long as what is framed fills at least
    /// <see cref="MinFill"/> of the band; something taller or nearer stays as it falls). Unset: nothing beside.
    /// </summary>
    public (float Left, float Right, float Bottom, float Top) Aside { get; init; }

    /// <summary>Narrowest and widest vertical view angles a stage view takes, in degrees.</summary>
    public const float MinAngle = 5f, MaxAngle = 100f;

    /// <summary>The least share of the band (across, or up, whichever is more) what is framed fills when the view widens for what stands beside.</summary>
    public const float MinFill = 0.585f;

    /// <summary>The share of the band what is framed fills at the half angle's tangent <paramref name="t"/>: across or up, whichever is more.</summary>
    private float Fill(float t, float aspect) =>
        MathF.Max((Right - Left) / (2 * t * aspect * (1 - Side)), (Top - Bottom) / (t * (High - Low)));

    /// <summary>Whether the box holds anything (a default box frames nothing).</summary>
    public bool IsSet => Right > Left && Top > Bottom;

    /// <summary>
    /// The vertical view angle (degrees) at which the box just fits the band on a screen of
    /// <paramref name="aspect"/> (width over height); <paramref name="fallback"/> for a box that frames nothing.
    /// </summary>
    public float FieldOfView(float aspect, float fallback)
    {
        if (!IsSet || !(aspect > 0)) return fallback;
        // A direction of tangent (x, y) lands at x / (t · aspect) across and y / t up, t the half view's tangent.
        float t = MathF.Max(MathF.Abs(Left), MathF.Abs(Right)) / (aspect * (1 - Side));
        if (Top > 0 && High > 0) t = MathF.Max(t, Top / High);
        if (Bottom < 0 && Low < 0) t = MathF.Max(t, Bottom / Low);
        if (!(t > 0)) return fallback;
        var (l, r, b, u) = Aside;
        if (r > l && u > b)
        {
            bool meets = r > -t * aspect && l < t * aspect && u > -t && b < t;
            bool inside = MathF.Max(-l, r) <= t * aspect && MathF.Max(-b, u) <= t;
            if (meets && !inside)
            {
                // The widest angle at which it lies wholly outside: taken if what is framed still fits
                // the frame's sides and the band (the side's clear room given up); else the angle that
                // shows it whole, if what is framed still fills enough of the band there.
                float outside = MathF.Max(MathF.Max(-r, l) / aspect, MathF.Max(-u, b));
                float tightest = MathF.Max(MathF.Max(MathF.Abs(Left), MathF.Abs(Right)) / aspect, MathF.Max(Top > 0 && High > 0 ? Top / High : 0, Bottom < 0 && Low < 0 ? Bottom / Low : 0));
                float whole = MathF.Max(MathF.Max(-l, r) / aspect, MathF.Max(-b, u));
                if (outside >= tightest) t = MathF.Min(t, outside * 0.999f);
                else if (Fill(whole, aspect) >= MinFill) t = whole;
            }
        }
        return Math.Clamp(2 * MathF.Atan(t) * MathX.Rad2Deg, MinAngle, MaxAngle);
    }
}
