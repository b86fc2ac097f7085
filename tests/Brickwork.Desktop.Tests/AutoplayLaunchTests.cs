/*
 * Runs the game headless with the bot playing and checks a run from three sides: the exit code,
 * the single summary line on stdout and the level number left in settings.json. One test lets the
 * bot reach its goal, the other stops it by a frame limit. Each uses its own temporary data
 * folder, so progress starts afresh.
 */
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

    [Fact]
    public void EveryShippedLevel_AndTheFirstAgain_WonHeadless_Exits0_WithItsSummary_AndTheNextLevelStored()
    {
        // One past the list: the levels loop after the last one.
        int levels = BrickworkGame.LoadContent().Levels.NameScene.Count + 1;
        using var data = new TempFolder();
        var (code, output, err) = CommandLineTests.Brickwork(null, "--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data.Path, "--seed", "7");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        var m = Summary(output);
        Assert.Equal(levels.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups[1].Value);
        Assert.True(long.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        // The stored number counts on past the list instead of wrapping: with 10 shipped levels,
        // 11 are won and 12 is stored.
        Assert.Equal(levels + 1, StoredLevel(data.Path));
        // The log is looked for on stderr; on stdout it would break the one-line rule of Summary.
        Assert.Contains("Level Win", err);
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
