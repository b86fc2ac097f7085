using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The colours of a level's wall: its bricks (each a little different), the mortar and the footing.</summary>
public sealed record PaletteDescription
{
    [Description("The bricks' colour (a course may give its own).")]
    [ContentColour]
    public string Brick { get; set; } = "#C9623F";

    [Description("How much each brick's colour wanders from its course's colour: 0 all alike, 0.3 a patchwork.")]
    [ContentRange(0, 0.3)]
    public float BrickVariation { get; set; } = 0.07f;

    [Description("The mortar's colour on the trowel and in the joints (the bucket's wet mortar is a shade darker).")]
    [ContentColour]
    public string Mortar { get; set; } = "#C4BEB2";

    [Description("The footing the wall stands on (darker than the mortar, so a strip on it reads).")]
    [ContentColour]
    public string Footing { get; set; } = "#7E776D";
}
