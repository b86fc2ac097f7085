/*
 * Carries a level's "pouring" values: one paces the bar, the others shape how the container shakes
 * and where it rests.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The pouring screen's values (its <c>TouchAndHold</c>).</summary>
public sealed record PouringSettings
{
    /// <summary>
    /// A full bar is 1, so the default takes 1 / 0.35, about 2.9 seconds of holding.
    /// </summary>
    [Description("Bar progress per second of holding (0.02: fifty seconds to fill).")]
    [ContentRange(0.02, 10, Why = "a stage must end within about a minute")]
    public float SpeedFilling { get; set; } = 0.35f;

    [Description("Speed of the container's shake and settle-back.")]
    [ContentRange(0.05, 10)]
    public float SpeedShake { get; set; } = 1.2f;

    /// <summary>
    /// The range spans zero because the sign picks the first swing's direction and the size gives
    /// the height.
    /// </summary>
    [Description("Full height of the shake (negative starts the first swing downwards).")]
    [ContentRange(-5, 5)]
    public float ShakeRange { get; set; } = 0.05f;

    [Description("World height the cement sack rests at while it pours; its rise clip ends there.")]
    [ContentRange(0.3, 3)]
    public float StartPosYCement { get; set; } = 0.78f;

    [Description("World height the water can rests at while it pours; its rise clip ends there.")]
    [ContentRange(0.3, 3)]
    public float StartPosYWater { get; set; } = 0.74f;
}
