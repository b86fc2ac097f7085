namespace Brickwork.Game.Content;

/// <summary>One course (row) of the wall.</summary>
public sealed record CourseDescription
{
    /// <summary>Bricks in the course, 1 to 3: one trowel load carries three mortar portions.</summary>
    public int Bricks { get; set; } = 1;

    /// <summary>
    /// The swipe axis of each brick's mortar strip, left to right: true spreads with a horizontal
    /// swipe. Left out, every strip of the course is spread horizontally (the strips lie along the
    /// wall, which the spreading view shows across the screen).
    /// </summary>
    public bool[]? LookX { get; set; }
}
