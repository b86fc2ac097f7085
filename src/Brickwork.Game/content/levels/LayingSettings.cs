/*
 * Carries a level's "laying" value, which LevelDescriptionCheck holds to its range at load; a
 * field left out keeps its default.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The bricklaying sequence's value (its <c>BrikController</c>).</summary>
public sealed record LayingSettings
{
    [Description("Speed factor of the brick and trowel glides (2: about a quarter second).")]
    [ContentRange(0.1, 100, Why = "a glide must end within a few seconds")]
    public float MoveObj { get; set; } = 2f;
}
