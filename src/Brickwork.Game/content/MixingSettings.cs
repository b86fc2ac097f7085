namespace Brickwork.Game.Content;

/// <summary>The mixing screen's value (its <c>Rotate</c>).</summary>
public sealed record MixingSettings
{
    /// <summary>Progress for each 0.01 s sample in which the stick moved, above 0 up to 1.</summary>
    public float SpeedFilling { get; set; } = 0.006f;
}
