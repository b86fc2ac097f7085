using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Brickwork.Game.Content.Levels;

/// <summary>One course (row) of the wall.</summary>
public sealed record CourseDescription
{
    [Description("Bricks in the course, 1 to 3: one trowel load carries three mortar portions.")]
    [ContentRange(1, 3, Why = "one trowel load carries three portions")]
    public int Bricks { get; set; } = 1;

    /// <summary>Left out, every strip of the course is spread horizontally (the strips lie along the wall, which the spreading view shows across the screen).</summary>
    [Description("The swipe axis of each brick's mortar strip, left to right, one per brick: true spreads with a horizontal swipe, false with a vertical one. Left out: all horizontal.")]
    public bool[]? LookX { get; set; }

    [Description("Where the course's middle sits along the wall, in brick lengths (with the joint) from the wall's middle. Left out: the bond decides (half a brick to and fro wherever joints would stand on joints).")]
    [ContentRange(-3, 3)]
    public float? Offset { get; set; }

    [Description("An opening inside the course (a window, a door), in brick lengths with the joint. 0: none.")]
    [ContentRange(0, 3)]
    public float Gap { get; set; }

    [Description("How many bricks stand left of the opening (1 to bricks − 1). Left out: half the course's bricks, rounded down.")]
    [ContentRange(1, 2)]
    public int? GapAfter { get; set; }

    [Description("The colour of this course's bricks. Left out: the palette's brick colour.")]
    [ContentColour]
    public string? Colour { get; set; }

    /// <summary>The number of bricks left of the opening.</summary>
    [JsonIgnore]
    public int BricksBeforeGap => GapAfter ?? Math.Max(1, Bricks / 2);
}
