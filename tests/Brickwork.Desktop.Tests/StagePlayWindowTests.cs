using System.Diagnostics;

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
        File.WriteAllText(content.File("levels/Wall132.json"), """
            { "wall": { "courses": [ { "bricks": 1 }, { "bricks": 3, "lookX": [true, false, true] }, { "bricks": 2 } ] } }
            """);
        File.WriteAllText(content.File("levels/Next.json"), """{ "wall": { "courses": [ { "bricks": 1 } ] } }""");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(StagePlayProbe).Assembly.Location);
        psi.ArgumentList.Add("stage-play");
        psi.ArgumentList.Add(content.Path);
        using var p = Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        var err = await errTask;
        Assert.True(p.WaitForExit(300000), "the play did not finish");
        Assert.True(p.ExitCode == 0, $"{output}\n{err}");
        Assert.Contains("won=True", output, StringComparison.Ordinal);
        Assert.Contains("numLevel=2", output, StringComparison.Ordinal);
    }
}
