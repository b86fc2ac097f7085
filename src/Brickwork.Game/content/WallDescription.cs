namespace Brickwork.Game.Content;

/// <summary>
/// The wall of a level: its courses from the bottom up and the size of its bricks and joints. Lengths
/// are in world units (about metres). Bricks are laid course by course, left to right, and that order
/// is the brick index every per-brick list of the stage uses.
/// </summary>
public sealed record WallDescription
{
    /// <summary>The courses in building order (bottom first), each of one to three bricks.</summary>
    public CourseDescription[] Courses { get; set; } = [new CourseDescription()];

    /// <summary>A brick's length along the wall.</summary>
    public float BrickLength { get; set; } = 0.46f;

    /// <summary>A brick's height.</summary>
    public float BrickHeight { get; set; } = 0.14f;

    /// <summary>A brick's depth across the wall.</summary>
    public float BrickDepth { get; set; } = 0.22f;

    /// <summary>The gap between two bricks of a course (the head joint).</summary>
    public float Joint { get; set; } = 0.035f;

    /// <summary>The mortar bed under each course (the bed joint), the height a spread strip fills.</summary>
    public float Bed { get; set; } = 0.03f;

    /// <summary>
    /// A bonded wall: a course whose joints would stand over the joints of the course below is shifted
    /// by this share of a brick (0.5: half a brick; 0: stacked), alternately right and left.
    /// </summary>
    public float BondOffset { get; set; } = 0.5f;

    /// <summary>The number of bricks of the whole wall.</summary>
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
