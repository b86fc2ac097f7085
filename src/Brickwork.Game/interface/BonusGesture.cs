using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// The bonus yard's first-visit hint: a hand that comes down on a piece, presses it and pushes it out
/// through the gap in front of it, over and over. The hand is a canvas picture whose fingertip (the
/// top centre of the "hand" sprite, its pivot) is put each frame on the piece's and the gap's places
/// as the camera shows them, so it points at the yard on any window shape.
/// </summary>
internal sealed partial class BonusGesture : Component
{
    public UiRect? hand;
    public Image? image;
    /// <summary>The yard point the hand presses, and the one beyond the gap it pushes to.</summary>
    public Vector3 from;
    public Vector3 to;

    public const float Cycle = 2.4f;

    // Canvas units the hand comes down by before it presses, and how much it shrinks while pressing.
    private const float Lift = 60f;
    private const float Pressed = 0.85f;

    private float started;

    protected override void OnEnable() => started = Time.Elapsed;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var canvas = hand?.Canvas;
        if (cam == null || canvas == null || hand == null) return;
        float t = (Time.Elapsed - started) % Cycle;
        // 0–0.4 s down onto the piece, 0.4–0.6 pressing, 0.6–1.8 pushing out, 1.8–2.4 up and away.
        float push = Smooth((t - 0.6f) / 1.2f);
        float down = t < 0.4f ? Smooth(t / 0.4f) : t < 1.8f ? 1f : 1f - Smooth((t - 1.8f) / 0.6f);
        float press = t < 0.4f ? 0f : t < 0.6f ? Smooth((t - 0.4f) / 0.2f) : t < 1.8f ? 1f : 1f - Smooth((t - 1.8f) / 0.3f);
        var at = cam.WorldToScreenPoint(Vector3.Lerp(from, to, push));
        float s = canvas.ScaleFactor;
        hand.AnchoredPosition = new Vector2(at.X / s, at.Y / s - Lift * (1f - down));
        float size = 1f - (1f - Pressed) * press;
        hand.Scale = new Vector2(size, size);
        if (image != null) image.Color = image.Color.WithAlpha(down);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
