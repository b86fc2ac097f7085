namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The values a number of a level file may take. The level check refuses anything outside, and the
/// schema that editors read is exported with the same bounds, so the two never disagree.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double low, double high) : Attribute
{
    public double Low { get; } = low;

    public double High { get; } = high;

    /// <summary>Says why the range is what it is, in the refusal.</summary>
    public string? Why { get; init; }
}
