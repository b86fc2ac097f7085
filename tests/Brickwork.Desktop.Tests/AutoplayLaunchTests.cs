using System.Text.Json;
using System.Text.RegularExpressions;
using Brickwork.Game;

namespace Brickwork.Desktop.Tests;

/// <summary><c>--autoplay</c> headless: the bot plays the shipped levels at full speed and the run ends on its goal.</summary>
public sealed partial class AutoplayLaunchTests
{
    /// <summary>
    /// Matches a whole line such as "levels=0 frames=600 game_s=10.0 wall_ms=850"; groups 1 to 3
    /// are then "0", "600" and "10.0".
    /// </summary>
    [GeneratedRegex(@"^levels=(\d+) frames=(\d+) game_s=(\d+\.\d) wall_ms=(\d+)$")]
    private static partial Regex SummaryLine();

    private static int StoredLevel(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.GetProperty("NumLevel").GetInt32();
    }

    private static Match Summary(string output)
    {
        // Trimming also drops the carriage return of a Windows line end, which would keep the
        // pattern from matching.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "one summary line, not:\n" + output);
        var m = SummaryLine().Match(lines[0]);
        Assert.True(m.Success, lines[0]);
        return m;
    }

    /// <summary>The twelve hand-made levels and the first 28 generated ones, from a first launch.</summary>
    [Fact]
    public void TheFirstFortyLevels_WonHeadlessFromAFreshDataFolder_Exit0_WithTheirSummary_AndTheNextLevelStored()
    {
        const int levels = 40;
        using var data = new TempFolder();
        var (code, output, err) = CommandLineTests.Brickwork(null, "--headless", "--autoplay", "--levels", "40", "--data-dir", data.Path, "--seed", "7");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        var m = Summary(output);
        Assert.Equal("40", m.Groups[1].Value);
        Assert.True(long.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal(levels + 1, StoredLevel(data.Path));
        Assert.Contains("Level Win", err);
    }

    /// <summary>The last level of the list, then the first again: the levels loop after the last one, the number counting on.</summary>
    [Fact]
    public void TheLastLevel_AndTheFirstAgain_WonHeadless_Exit0_AndTheNumberCountsOn()
    {
        var names = BrickworkGame.LoadContent().Levels.NameScene;
        string last = names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var data = new TempFolder();
        var (code, output, err) = CommandLineTests.Brickwork(null, "--headless", "--autoplay", "--levels", "2", "--level", last, "--data-dir", data.Path, "--seed", "7",
            "--record", data.File("run.jsonl"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        Assert.Equal("2", Summary(output).Groups[1].Value);
        Assert.Equal(names.Count + 2, StoredLevel(data.Path));
        // The start-up loads the list's last scene (its index is logged); after two wins the run
        // ends on the scene of the level after the first again (the recording's digest names it).
        Assert.Contains((names.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), err.Split('\n', StringSplitOptions.TrimEntries));
        Assert.Contains($"(scene \"{names[1]}\", frame", err, StringComparison.Ordinal);
    }

    [Fact]
    public void TooFewFramesForTheGoal_Exits3_WithTheSummaryOfWhatWasDone()
    {
        using var data = new TempFolder();
        var (code, output, err) = CommandLineTests.Brickwork(null, "--headless", "--autoplay", "--levels", "1", "--max-frames", "600", "--data-dir", data.Path);
        Assert.True(code == 3, $"exit {code}\n{output}\n{err}");
        var m = Summary(output);
        Assert.Equal("0", m.Groups[1].Value);
        Assert.Equal("600", m.Groups[2].Value);
        Assert.Equal("10.0", m.Groups[3].Value); // 600 frames of 1/60 s
        // No level was won, so the stored number is still the first.
        Assert.Equal(1, StoredLevel(data.Path));
    }
}
