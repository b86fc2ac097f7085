/*
 * Carries the two numbers that tune spreading, each with a default and an allowed range.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content;

/// <summary>The spreading screen's values (its <c>MoveMasterok</c>).</summary>
public sealed record SpreadingSettings
{
    [Description("Half the spreading trowel's travel along a strip (it also divides the spread weight).")]
    [ContentRange(0, 10, AboveLow = true)]
    public float RangeMasterok { get; set; } = 0.45f;

    /// <summary>
    /// At the default 150 a full-height swipe gives 1.5 units, more than the whole 0.9 travel.
    /// </summary>
    [Description("Gain from a swipe to trowel travel: a swipe of one screen height moves the trowel 0.01 × this many units.")]
    [ContentRange(0, 10000, AboveLow = true)]
    public float SpeedMove { get; set; } = 150f;
}
