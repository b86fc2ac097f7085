namespace Brickwork.Game.Content.Levels;

/// <summary>How many entries a list of a level file may hold; checked at load and exported to the schema.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ContentCountAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;

    /// <summary>What one entry is, for the refusal ("courses").</summary>
    public string Entries { get; init; } = "entries";
}
