/*
 * Tests the content check from two sides: once as a child process running the built brickwork.dll
 * with its shipped content, and otherwise in this process by calling Exe.CheckContent on a
 * temporary content folder. The in-process tests write levels.json, add the shipped texts and a
 * few level files, and then judge the exit code and the lines sent to the error writer. A level
 * with a single brick in its wall is the known good one, so each reported line must come from the
 * entry a test spoiled.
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
        // Stands in for the child's data home and starts empty; whatever the child created there
        // would make the last assertion fail.
        using var home = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "brickwork.dll"));
        psi.ArgumentList.Add("--check-content");
        psi.Environment["XDG_DATA_HOME"] = home.Path;
        // The check has to pass without a screen, so the child must not inherit one.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are read before the wait: a child that fills a pipe nobody reads would block
        // and run into the 120 second limit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120000), "brickwork --check-content did not exit");
        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", await err);
        // Counted from the shipped list, so adding a level does not break the expected line.
        int levels = BrickworkGame.LoadContent().Levels.NameScene.Count;
        Assert.Equal($"brickwork: the content is good: {levels} levels checked.\n", await output);
        Assert.Empty(home.Names());
    }

    [Fact]
    public void EveryBadLevelFile_IsOneLineNamingTheFileAndField_AndTheCheckExits2()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("levels"));
        // Five entries give three lines: Good is valid both times it is named, Four has a bad
        // brick count, Sky a bad colour, and Gone has no file. The lines are expected in the order
        // of this list.
        File.WriteAllText(content.File("levels.json"), """{ "NameScene": ["Good", "Four", "Good", "Sky", "Gone"] }""");
        ShippedTexts.CopyInto(content.Path);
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
        ShippedTexts.CopyInto(content.Path);
        // A fresh writer, as the three earlier lines would fail the one-line assertion. The faulty
        // Four and Sky files are still in the folder but no longer listed.
        errors = new StringWriter();
        Assert.Equal(Exe.ExitUsage, Exe.CheckContent(content.Path, output, errors));
        Assert.Contains("levels.json: NameScene[0]", errors.ToString().Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain('\n', errors.ToString().Trim());
    }

    // A content file is read whole: one that never ends, never comes or would fill the memory is refused, and the check goes on.
    [Theory]
    [InlineData("pipe", "is not a regular file (a pipe or a device)")]
    [InlineData("huge", "bytes long, far larger than such a file can be")]
    [InlineData("folder", "is a folder, not a file")]
    public async Task ALevelFileThatIsNoSmallRegularFile_IsRefusedAtOnce_AndTheOthersAreChecked(string kind, string why)
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("levels"));
        File.WriteAllText(content.File("levels.json"), """{ "NameScene": ["Odd", "Good"] }""");
        ShippedTexts.CopyInto(content.Path);
        File.WriteAllText(content.File("levels/Good.json"), """{ "wall": { "courses": [ { "bricks": 1 } ] } }""");
        string odd = content.File("levels/Odd.json");
        switch (kind)
        {
            // 0x180 is octal 600, read and write for the owner. No process writes to this pipe, so
            // simply opening it to read would wait forever.
            case "pipe": Assert.Equal(0, mkfifo(odd, 0x180)); break;
            case "huge":
                // Sparse: 1.5 GB that takes no room on the disk.
                using (var f = File.Create(odd)) f.SetLength(1536L << 20);
                break;
            case "folder": Directory.CreateDirectory(odd); break;
        }
        var errors = new StringWriter();
        // Runs on another thread so that a check stuck on the pipe ends the test with a timeout
        // after 30 seconds instead of hanging the run.
        var check = Task.Run(() => Exe.CheckContent(content.Path, new StringWriter(), errors));
        Assert.Equal(Exe.ExitUsage, await check.WaitAsync(TimeSpan.FromSeconds(30)));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Odd comes first in the list, so a single line also shows that Good was accepted after
        // it.
        Assert.Single(lines);
        Assert.Contains("Odd.json", lines[0], StringComparison.Ordinal);
        Assert.Contains(why, lines[0], StringComparison.Ordinal);
    }

    // The list names levels: the game's own scenes (built otherwise) and a name with a line break are none.
    [Theory]
    [InlineData("Startup", "the name of the game's own start-up scene, not a level's")]
    [InlineData("Bonus", "the name of the game's own bonus scene, not a level's")]
    [InlineData("startup", "the name of the game's own start-up scene, not a level's")]
    [InlineData("Good\n", "a scene name uses only letters, digits")]
    public void ALevelListNamingWhatIsNoLevel_IsRefused(string name, string why)
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("levels"));
        // Serialize adds the quotes and escapes the line break in "Good\n"; written raw, it would
        // make the JSON itself invalid and hide the name's own fault.
        File.WriteAllText(content.File("levels.json"), $$"""{ "NameScene": ["Good", {{System.Text.Json.JsonSerializer.Serialize(name)}}] }""");
        ShippedTexts.CopyInto(content.Path);
        // The name's file is there and good: only the name is at fault.
        foreach (var file in new[] { "Good", name.Trim() })
            File.WriteAllText(content.File($"levels/{file}.json"), """{ "wall": { "courses": [ { "bricks": 1 } ] } }""");
        var errors = new StringWriter();
        Assert.Equal(Exe.ExitUsage, Exe.CheckContent(content.Path, new StringWriter(), errors));
        Assert.Contains("levels.json: NameScene[1]", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(why, errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Bound at its first call, so only the pipe row depends on a Unix libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
