namespace Brickwork.Game.Interface;

/// <summary>
/// The labels of the gentler-control and colour-blind switches, in one place: each a text of the
/// tables (<c>content/texts/</c>), "{0}" in <see cref="Size"/> the interface's size in per cent.
/// </summary>
public static class AccessTexts
{
    public const string HoldPress = "access.holdPress";
    public const string HoldToggle = "access.holdToggle";
    public const string Size = "access.size";
    public const string MotionFull = "access.motionFull";
    public const string MotionReduced = "access.motionReduced";
    public const string MarksPlain = "access.marksPlain";
    public const string MarksColourBlind = "access.marksColourBlind";

    /// <summary>Every label's key.</summary>
    public static readonly string[] All = [HoldPress, HoldToggle, Size, MotionFull, MotionReduced, MarksPlain, MarksColourBlind];
}
