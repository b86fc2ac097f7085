/*
 * Carries a level's "spreading" values, whose limits work as a pair: a wider range or a smaller
 * gain makes the slowest strip longer.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The spreading screen's values (its <c>MoveMasterok</c>).</summary>
public sealed record SpreadingSettings
{
    [Description("Half the spreading trowel's travel along a strip (it also divides the spread weight).")]
    [ContentRange(0.1, 2, Why = "with the least gain, four screens of swiping spread a strip")]
    public float RangeMasterok { get; set; } = 0.45f;

    /// <summary>
    /// At the slowest, 0.01 × 50 is 0.5 units a screen, and 2 / 0.5 is four screens; the defaults
    /// give 0.45 / 1.5, or 0.3.
    /// </summary>
    [Description("Gain from a swipe to trowel travel: a swipe of one screen height moves the trowel 0.01 × this many units.")]
    [ContentRange(50, 10000, Why = "with the widest travel, four screens of swiping spread a strip")]
    public float SpeedMove { get; set; } = 150f;
}
