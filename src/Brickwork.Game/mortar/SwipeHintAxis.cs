using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Level content on the spreading screen's swipe hint: its arrows and the hand's sweep show the axis
/// of the strip there is to spread next (the first of the course not yet finished): left and right
/// for a strip swiped across, up and down for one swiped along the screen's height.
/// </summary>
public sealed partial class SwipeHintAxis : Component
{
    public const string AcrossClip = "Sweep";
    public const string UpDownClip = "SweepUpDown";

    /// <summary>The arrow sprites point right; each side's turn (degrees, counter-clockwise) for either axis.</summary>
    public const float LeftAcross = 180, RightAcross = 0, LeftUpDown = 90, RightUpDown = -90;

    public UiRect? Left;
    public UiRect? Right;
    public AnimationPlayer? Sweep;

    private int shown = -1; // 1 across, 0 up and down, −1 not yet set since the screen opened

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        bool across = NextAcross(shown != 0);
        if ((across ? 1 : 0) == shown) return;
        shown = across ? 1 : 0;
        Left!.Rotation = across ? LeftAcross : LeftUpDown;
        Right!.Rotation = across ? RightAcross : RightUpDown;
        Sweep!.Play(across ? AcrossClip : UpDownClip);
    }

    // The axis of the course's first unfinished strip; with none (all spread) the one shown stays.
    private static bool NextAcross(bool current)
    {
        var next = NextStripOutline.NextStrip();
        return next != null ? next.GetComponent<CementSwipeController>()!.lookX : current;
    }
}
