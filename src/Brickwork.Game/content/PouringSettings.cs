namespace Brickwork.Game.Content;

/// <summary>The pouring screen's values (its <c>TouchAndHold</c>).</summary>
public sealed record PouringSettings
{
    /// <summary>Bar progress per second of holding, above 0 up to 10.</summary>
    public float SpeedFilling { get; set; } = 0.35f;

    /// <summary>Speed of the container's shake and settle-back, above 0 up to 10.</summary>
    public float SpeedShake { get; set; } = 1.2f;

    /// <summary>Full height of the shake, 0 to 5 (negative starts the first swing downwards).</summary>
    public float ShakeRange { get; set; } = 0.05f;

    /// <summary>World height the cement sack rests at while it pours; its rise clip ends there.</summary>
    public float StartPosYCement { get; set; } = 0.78f;

    /// <summary>World height the water can rests at while it pours; its rise clip ends there.</summary>
    public float StartPosYWater { get; set; } = 0.74f;
}
