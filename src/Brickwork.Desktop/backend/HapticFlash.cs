using Brickwork.Engine.Services;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// A desktop has no vibration motor: each haptic pulse is drawn as a brief glow at the window's edges,
/// strongest at the edge and gone a little way in, fading out fast. Light and medium pulses are faint
/// and white; success is green and failure red, stronger and longer. A new pulse replaces a fading
/// one when it is the stronger of the two, so rapid light pulses make a steady faint buzz, not a
/// build-up. The engine drops pulses while haptics are off; a flash under way is cut when they go off.
/// </summary>
internal sealed class HapticFlash
{
    /// <summary>How long, how strong (edge opacity) and what colour each pulse is, by <see cref="HapticPulse"/>.</summary>
    private static readonly (float Seconds, float Peak, EColor Color)[] Looks =
    [
        (0.12f, 0.10f, EColor.White),
        (0.18f, 0.16f, EColor.White),
        (0.30f, 0.34f, new EColor(0.3f, 0.95f, 0.4f)),
        (0.30f, 0.36f, new EColor(1f, 0.25f, 0.2f)),
    ];

    /// <summary>How far in from each edge the glow reaches, as a share of the window's shorter side.</summary>
    public const float Band = 0.08f;

    private readonly Action<HapticPulse> onPulse;
    private IHaptics? source;
    private int kind = -1;
    private float age;

    public HapticFlash() => onPulse = Pulsed;

    /// <summary>The pulse being shown, or null.</summary>
    public HapticPulse? Showing => kind < 0 ? null : (HapticPulse)kind;

    /// <summary>The edge opacity now (0 when nothing shows).</summary>
    public float Strength => kind < 0 ? 0f : Envelope(Looks[kind], age);

    /// <summary>Listens to <paramref name="haptics"/> (the world's service, which a game may swap); before each frame.</summary>
    public void Follow(IHaptics? haptics)
    {
        if (ReferenceEquals(haptics, source)) return;
        if (source != null) source.Pulsed -= onPulse;
        source = haptics;
        if (source != null) source.Pulsed += onPulse;
        kind = -1;
    }

    private void Pulsed(HapticPulse pulse)
    {
        int k = (int)pulse;
        if ((uint)k >= (uint)Looks.Length) return;
        if (kind >= 0 && Envelope(Looks[kind], age) > Looks[k].Peak) return;
        kind = k;
        age = 0f;
    }

    // On at once, like a motor's bump, then an ease-out fade.
    private static float Envelope((float Seconds, float Peak, EColor Color) look, float age)
    {
        if (age >= look.Seconds) return 0f;
        float x = 1f - age / look.Seconds;
        return look.Peak * x * x;
    }

    /// <summary>Draws the glow over everything (inside BeginDrawing, after the interface), then lets <paramref name="dt"/> real seconds pass.</summary>
    public void Draw(int width, int height, float dt)
    {
        if (kind < 0) return;
        if (source != null && !source.Enabled)
        {
            kind = -1;
            return;
        }
        var look = Looks[kind];
        float a = Envelope(look, age);
        age += dt;
        if (age >= look.Seconds) kind = -1;
        if (a <= 0f || width <= 0 || height <= 0) return;
        var edge = Gl.ToRaylib(look.Color.WithAlpha(a));
        var clear = new RlColor(edge.R, edge.G, edge.B, (byte)0);
        int band = Math.Max(2, (int)(MathF.Min(width, height) * Band));
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }
}
