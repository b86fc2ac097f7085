/*
 * Carries a level's "loading" value, whose lower bound above zero keeps the scooping clip from
 * standing still under a held pointer.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The trowel-loading screen's value (its <c>GiveCement</c>).</summary>
public sealed record LoadingSettings
{
    [Description("Playback speed of the scooping clip while the pointer is held.")]
    [ContentRange(0.05, 10, Why = "a stage must end within about a minute")]
    public float SpeedMove { get; set; } = 1f;
}
