namespace Brickwork.Game.Content;

/// <summary>The bricklaying sequence's value (its <c>BrikController</c>).</summary>
public sealed record LayingSettings
{
    /// <summary>Speed factor of the brick and trowel glides, above 0 up to 100 (2: about a quarter second).</summary>
    public float MoveObj { get; set; } = 2f;
}
