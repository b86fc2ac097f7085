/*
 * Holds one tunable number with a default of 0.006 per moving sample, so 100 such samples add 0.6.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content;

/// <summary>The mixing screen's value (its <c>Rotate</c>).</summary>
public sealed record MixingSettings
{
    [Description("Bar progress for each 0.01 s sample in which the stick moved.")]
    [ContentRange(0, 1, AboveLow = true)]
    public float SpeedFilling { get; set; } = 0.006f;
}
