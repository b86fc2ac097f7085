/*
 * Tests the content check from two sides. The shipped content is checked by a child process,
 * judged by its exit code, both streams and a home folder that must stay empty. Planted faults are
 * checked in process through CheckContent, which writes to the writers it is given, so the report
 * can be read line by line.
 */
using System.Diagnostics;
using Brickwork.Game;
using Exe = Brickwork.Desktop.Program;

namespace Brickwork.Desktop.Tests;

/// <summary><c>--check-content</c>: the shipped content passes with one line; bad files are one line each, exit 2.</summary>
public sealed class ContentCheckTests
{
    [Fact]
    public async Task TheShippedContent_Passes_WithOneLine_AndTouchesNoDataFolder()
    {
        using var home = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "brickwork.dll"));
        psi.ArgumentList.Add("--check-content");
        // The user data location is pointed at an empty folder, so anything the check stored there
        // would show up in the last assertion.
        psi.Environment["XDG_DATA_HOME"] = home.Path;
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120000), "brickwork --check-content did not exit");
        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", await err);
        // The expected count comes from the shipped list itself, so adding a level does not break
        // the test.
        int levels = BrickworkGame.LoadContent().Levels.NameScene.Count;
        Assert.Equal($"brickwork: the content is good: {levels} levels checked.\n", await output);
        Assert.Empty(home.Names());
    }

    [Fact]
    public void EveryBadLevelFile_IsOneLineNamingTheFileAndField_AndTheCheckExits2()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("levels"));
        // Five entries but three faults: Good is valid and may be listed twice, Four and Sky are
        // written below with one bad field each, and Gone gets no file. The assertions expect the
        // faults in the order of this list.
        File.WriteAllText(content.File("levels.json"), """{ "NameScene": ["Good", "Four", "Good", "Sky", "Gone"] }""");
        File.WriteAllText(content.File("levels/Good.json"), """{ "wall": { "courses": [ { "bricks": 1 } ] } }""");
        File.WriteAllText(content.File("levels/Four.json"), """{ "wall": { "courses": [ { "bricks": 4 } ] } }""");
        File.WriteAllText(content.File("levels/Sky.json"), """{ "skyTop": "blue", "wall": { "courses": [ { "bricks": 1 } ] } }""");

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(Exe.ExitUsage, Exe.CheckContent(content.Path, output, errors));
        Assert.Equal("", output.ToString());
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains("Four.json: $.wall.courses[0].bricks", lines[0], StringComparison.Ordinal);
        Assert.Contains("Sky.json: $.skyTop", lines[1], StringComparison.Ordinal);
        Assert.Contains("Gone.json", lines[2], StringComparison.Ordinal);
        Assert.All(lines, l => Assert.StartsWith("brickwork: content error: ", l, StringComparison.Ordinal));

        // A bad list names no files to go on with: its one fault is the whole report.
        File.WriteAllText(content.File("levels.json"), """{ "NameScene": ["../Good"] }""");
        // A fresh writer is needed because the old one still holds the three lines of the first
        // call.
        errors = new StringWriter();
        Assert.Equal(Exe.ExitUsage, Exe.CheckContent(content.Path, output, errors));
        Assert.Contains("levels.json: NameScene[0]", errors.ToString().Trim(), StringComparison.Ordinal);
        // Trimming takes off the closing line break, so one left inside would mean a second line.
        Assert.DoesNotContain('\n', errors.ToString().Trim());
    }
}
