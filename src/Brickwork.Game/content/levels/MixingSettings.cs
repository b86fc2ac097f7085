/*
 * Carries a level's "mixing" value, the rate at which stirring fills the bar.
 */
using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The mixing screen's value (its <c>Rotate</c>).</summary>
public sealed record MixingSettings
{
    /// <summary>
    /// At the default, 1 / 0.006 is about 167 moving samples, or 1.7 seconds of stirring.
    /// </summary>
    [Description("Bar progress for each 0.01 s sample in which the stick moved (0.0001: a hundred seconds of stirring).")]
    [ContentRange(0.0001, 1, Why = "a stage must end within a minute or two")]
    public float SpeedFilling { get; set; } = 0.006f;
}
