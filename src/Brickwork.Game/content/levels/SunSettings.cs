using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The yard's sun: where it stands, how bright and what colour, which sets the shadows' length and the time of day.</summary>
public sealed record SunSettings
{
    [Description("Degrees the sunlight falls below the horizon line: low is a long evening shadow, 90 is noon overhead.")]
    [ContentRange(10, 90)]
    public float Pitch { get; set; } = 50f;

    [Description("Degrees the sun is turned about the vertical (0: shining along the wall's face from the camera's side).")]
    [ContentRange(-180, 180)]
    public float Yaw { get; set; } = -30f;

    [Description("Strength of the sunlight.")]
    [ContentRange(0.2, 2)]
    public float Intensity { get; set; } = 1.05f;

    [Description("Colour of the sunlight.")]
    [ContentColour]
    public string Colour { get; set; } = "#FFFFFF";
}
