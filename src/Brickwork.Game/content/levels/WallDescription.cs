using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The wall of a level: its courses from the bottom up and the size of its bricks and joints. Lengths
/// are in world units (about metres). Bricks are laid course by course, left to right, and that order
/// is the brick index every per-brick list of the stage uses.
/// </summary>
public sealed record WallDescription
{
    [Description("The courses in building order (bottom first), each of one to three bricks.")]
    [ContentCount(1, LevelDescriptionCheck.MaxCourses, Entries = "courses")]
    public CourseDescription[] Courses { get; set; } = [new CourseDescription()];

    [Description("A brick's length along the wall.")]
    [ContentRange(0.1, 2)]
    public float BrickLength { get; set; } = 0.46f;

    [Description("A brick's height.")]
    [ContentRange(0.05, 1)]
    public float BrickHeight { get; set; } = 0.14f;

    [Description("A brick's depth across the wall.")]
    [ContentRange(0.05, 1)]
    public float BrickDepth { get; set; } = 0.22f;

    [Description("The gap between two bricks of a course (the head joint).")]
    [ContentRange(0, 0.5)]
    public float Joint { get; set; } = 0.035f;

    [Description("The mortar bed under each course (the bed joint), the height a spread strip fills.")]
    [ContentRange(0.01, 0.2)]
    public float Bed { get; set; } = 0.03f;

    [Description("A bonded wall: a course whose joints would stand over the joints of the course below is shifted by this share of a brick (0.5: half a brick; 0: stacked), alternately right and left.")]
    [ContentRange(0, 1)]
    public float BondOffset { get; set; } = 0.5f;

    /// <summary>The number of bricks of the whole wall.</summary>
    [JsonIgnore]
    public int BrickCount
    {
        get
        {
            int n = 0;
            foreach (var c in Courses) n += c.Bricks;
            return n;
        }
    }
}
