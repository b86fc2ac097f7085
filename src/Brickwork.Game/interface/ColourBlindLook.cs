using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Interface;

/// <summary>
/// Keeps the trowel marks' and the ghosts' shared materials in the palette the player chose: the
/// standard green marks and cream ghosts, or blue marks and pale yellow ghosts for colour-blind
/// eyes (their ink outlines and ticks stay in both). Looks at the setting every frame, so a switch
/// shows at once.
/// </summary>
public sealed partial class ColourBlindLook : Component
{
    public static readonly Color MarkStandard = StageLook.MarkGreen.WithAlpha(0.55f);
    public static readonly Color GhostStandard = Color.FromHex("#FFF3D6").WithAlpha(0.42f);
    public static readonly Color MarkColourBlind = Color.FromHex("#1C8CFF").WithAlpha(0.7f);
    public static readonly Color GhostColourBlind = Color.FromHex("#FFF0A0").WithAlpha(0.5f);

    public Material? mark;
    public Material? ghost;
    private int shown = -1;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        int cb = AccessOptions.ColourBlind ? 1 : 0;
        if (cb == shown) return;
        shown = cb;
        if (mark != null) mark.Color = cb == 1 ? MarkColourBlind : MarkStandard;
        if (ghost != null) ghost.Color = cb == 1 ? GhostColourBlind : GhostStandard;
    }
}
