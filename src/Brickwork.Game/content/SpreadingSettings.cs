namespace Brickwork.Game.Content;

/// <summary>The spreading screen's values (its <c>MoveMasterok</c>).</summary>
public sealed record SpreadingSettings
{
    /// <summary>Half the spreading trowel's travel along a strip, above 0 up to 10 (it also divides the spread weight).</summary>
    public float RangeMasterok { get; set; } = 0.45f;

    /// <summary>
    /// Gain from a swipe to trowel travel, above 0 up to 10000: a swipe of one screen height moves the
    /// trowel 0.01 × this many units.
    /// </summary>
    public float SpeedMove { get; set; } = 150f;
}
