namespace Brickwork.Game.Content;

/// <summary>The trowel-loading screen's value (its <c>GiveCement</c>).</summary>
public sealed record LoadingSettings
{
    /// <summary>Playback speed of the scooping clip while the pointer is held, above 0 up to 10.</summary>
    public float SpeedMove { get; set; } = 1f;
}
