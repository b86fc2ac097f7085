namespace Brickwork.Game.Interface;

/// <summary>The labels of the gentler-control and colour-blind switches, in one place.</summary>
public static class AccessTexts
{
    public const string Heading = "Access";
    public const string HoldPress = "Hold: keep pressed";
    public const string HoldToggle = "Hold: click on, click off";
    public const string Size = "Size {0} %";
    public const string MotionFull = "Motion: full";
    public const string MotionReduced = "Motion: reduced";
    public const string MarksPlain = "Colours: standard";
    public const string MarksColourBlind = "Colours: colour-blind";
}
