using Brickwork.Engine.Render;

namespace Brickwork.Game.Interface;

/// <summary>
/// The progress bars' fill colour: red at 0 blending to green at 1. The blend goes round the colour
/// wheel, through orange and yellow, with saturation and brightness blended beside the hue, so the bar
/// stays bright all the way; a straight blend of the two would pass through olive and brown.
/// </summary>
public static class ProgressColour
{
    public static readonly Color Start = Color.FromHex("#E8473B");
    public static readonly Color Done = Color.FromHex("#3DBE5A");

    /// <summary>The colour-blind palette's ends: orange to blue, apart in lightness and in hue for every common kind of colour blindness.</summary>
    public static readonly Color StartColourBlind = Color.FromHex("#E69F00");
    public static readonly Color DoneColourBlind = Color.FromHex("#0A6FC2");

    private static readonly (float H, float S, float V) start = Hsv(Start), done = Hsv(Done);
    // Round the other way, through red and violet: the way through green would pass a hue the red-green
    // kinds of colour blindness cannot tell from the orange it starts at.
    private static readonly (float H, float S, float V) startCb = Hsv(StartColourBlind), doneCb = Hsv(DoneColourBlind) with { H = Hsv(DoneColourBlind).H - 360f };

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Color At(float t) => Blend(start, done, t);

    /// <summary>The colour at <paramref name="t"/> in the standard or the colour-blind palette.</summary>
    public static Color At(float t, bool colourBlind) => colourBlind ? Blend(startCb, doneCb, t) : Blend(start, done, t);

    private static Color Blend((float H, float S, float V) a, (float H, float S, float V) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return FromHsv(a.H + (b.H - a.H) * t, a.S + (b.S - a.S) * t, a.V + (b.V - a.V) * t);
    }

    /// <summary>Hue in degrees (0..360), saturation and value (0..1).</summary>
    public static (float H, float S, float V) Hsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        float h = d <= 0f ? 0f : max == c.R ? 60f * ((c.G - c.B) / d) : max == c.G ? 60f * (2f + (c.B - c.R) / d) : 60f * (4f + (c.R - c.G) / d);
        if (h < 0f) h += 360f;
        return (h, max <= 0f ? 0f : d / max, max);
    }

    private static Color FromHsv(float h, float s, float v)
    {
        h = (h % 360f + 360f) % 360f;
        float c = v * s, hp = h / 60f, x = c * (1f - MathF.Abs(hp % 2f - 1f)), m = v - c;
        var (r, g, b) = hp switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
