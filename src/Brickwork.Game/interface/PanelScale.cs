using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// Grows its panel to the interface size the player chose (<see cref="AccessOptions.InterfaceScale"/>)
/// about its pivot, as far as the window lets it: never past a few pixels inside any edge nor into
/// the banner's strip along the bottom, and never smaller than it was built. At 100 % it leaves the panel exactly as built. Late in each frame, so a
/// resized window or a changed setting shows by the next press.
/// </summary>
public sealed partial class PanelScale : Component
{
    /// <summary>Pixels kept clear between a grown panel and the window's edge.</summary>
    public const float Margin = 4f;

    /// <summary>The banner's strip along the bottom, in canvas units of the reference screen (see the ad overlay).</summary>
    public const float BannerStrip = 170f;

    /// <summary>The strip's height in pixels on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float BannerPixels(float width, float height) =>
        BannerStrip * MathF.Min(width / Canvas.DefaultReferenceResolution.X, height / Canvas.DefaultReferenceResolution.Y);

    private UiRect? rect;
    private float applied = 1f;

    /// <summary>The scale applied now.</summary>
    public float Applied => applied;

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void LateUpdate() => Fit();

    /// <summary>Sets the panel's scale for the chosen size and the window as it is now.</summary>
    public void Fit()
    {
        if (rect == null) return;
        float want = AccessOptions.InterfaceScale / 100f;
        float k = want <= 1f ? 1f : MathF.Max(1f, MathF.Min(want, Room()));
        if (k == applied) return;
        applied = k;
        rect.Scale = new Vector2(k);
    }

    // The largest scale about the pivot that keeps the panel inside the window.
    private float Room()
    {
        var b = rect!.ScreenBounds;
        var p = rect.ScreenPivot;
        float s = applied;
        float w = World.Pointer.ScreenWidth, h = World.Pointer.ScreenHeight;
        float room = float.MaxValue;
        room = MathF.Min(room, Reach(p.X - Margin, (p.X - b.X) / s));
        room = MathF.Min(room, Reach(w - Margin - p.X, (b.X + b.Width - p.X) / s));
        room = MathF.Min(room, Reach(p.Y - MathF.Max(Margin, BannerPixels(w, h)), (p.Y - b.Y) / s));
        room = MathF.Min(room, Reach(h - Margin - p.Y, (b.Y + b.Height - p.Y) / s));
        return room;
    }

    private static float Reach(float space, float extent) => extent > 0.01f ? space / extent : float.MaxValue;
}
