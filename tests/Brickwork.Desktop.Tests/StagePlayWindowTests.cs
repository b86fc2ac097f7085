/*
 * Builds a two-level content folder, has a child process play the first level through the
 * stage-play probe, and judges the run by its exit code and printed lines.
 */
namespace Brickwork.Desktop.Tests;

/// <summary>A whole level played in the real window with the real mouse (X events), in a process of its own.</summary>
public sealed class StagePlayWindowTests
{
    [WindowFact]
    public async Task AThreeCourseLevel_PlayedWithTheMouseInTheWindow_IsWon_AndTheNextLevelIsStored()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("levels"));
        File.WriteAllText(content.File("levels.json"), """{ "NameScene": ["Wall132", "Next"] }""");
        ShippedTexts.CopyInto(content.Path);
        File.WriteAllText(content.File("levels/Wall132.json"), """
            { "wall": { "courses": [ { "bricks": 1 }, { "bricks": 3, "lookX": [true, false, true] }, { "bricks": 2 } ] } }
            """);
        File.WriteAllText(content.File("levels/Next.json"), """{ "wall": { "courses": [ { "bricks": 1 } ] } }""");

        // Without a screenshot folder the probe opens its smaller 360 by 640 window, which costs
        // less to draw.
        var (code, output, err) = await ChildRun.Probe("stage-play", content.Path);
        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Contains("won=True", output, StringComparison.Ordinal);
        // The probe sets the level number to 1 before play, so 2 shows the win moved it on.
        Assert.Contains("numLevel=2", output, StringComparison.Ordinal);
    }
}
