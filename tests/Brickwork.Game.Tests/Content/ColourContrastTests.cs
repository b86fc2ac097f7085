/*
 * Checks the colours of each shipped level by numbers: every level name becomes one case of both
 * theories. One theory compares the brightness of the palette's mortar and footing. The other
 * blends the mark's colour, by its alpha, over each colour it may lie on, and tests the hue and
 * saturation of the result. The mark's colour comes from a built stage and is shared by the cases
 * through a Lazy.
 */
using Brickwork.Engine.Render;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Content;

/// <summary>What the player works on stands out from what it lies on, on every shipped level.</summary>
public class ColourContrastTests
{
    // The marks are drawn in one colour on every level: read once from a level the game builds.
    private static readonly Lazy<Color> Mark = new(() =>
    {
        using var rig = new StageRig();
        return rig.Stage.phantomMasterok[0].GetComponent<MeshRenderer>()!.Material.Color;
    });

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value; green counts most: pure green gives
    /// 0.587, pure blue 0.114.
    /// </summary>
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Content.ShippedLevels.Content.Levels.NameScene) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_mortar_reads_against_the_footing(string level)
    {
        var palette = Content.ShippedLevels.Content.Descriptions[level].Palette;
        float mortar = Luma(Color.FromHex(palette.Mortar)), footing = Luma(Color.FromHex(palette.Footing));
        Assert.True(MathF.Abs(mortar - footing) >= 0.15f, $"{level}: mortar {palette.Mortar} on footing {palette.Footing} (luma {mortar:0.00} on {footing:0.00})");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_trowel_marks_stay_green_over_the_bricks_and_the_footing(string level)
    {
        var mark = Mark.Value;
        var description = Content.ShippedLevels.Content.Descriptions[level];
        var under = new List<string> { description.Palette.Brick, description.Palette.Footing };
        foreach (var course in description.Wall.Courses) if (course.Colour != null) under.Add(course.Colour);
        foreach (var hex in under)
        {
            var u = Color.FromHex(hex);
            // Plain alpha blend: at an alpha of 0.6, a green of 0.8 over one of 0.3 shows as 0.48
            // + 0.12 = 0.6.
            var seen = new Color(mark.R * mark.A + u.R * (1 - mark.A), mark.G * mark.A + u.G * (1 - mark.A), mark.B * mark.A + u.B * (1 - mark.A));
            var (h, s, _) = ProgressColour.Hsv(seen);
            Assert.True(h >= 95f && h <= 170f && s >= 0.4f, $"{level}: a mark over {hex} looks {seen} (hue {h:0}, saturation {s:0.00}): not green");
        }
    }
}
