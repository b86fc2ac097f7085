/*
 * Launches the built game as a child process, headless and for a set number of frames, and judges
 * it by what it leaves behind: exit code, error text, settings.json, the analytics queue, the log
 * and the sound cache. Each test has a temporary data folder of its own, passed with --data-dir,
 * so progress carries over only between launches within one test. Several tests launch twice on
 * the same folder to show what the second run keeps, changes or must leave alone. The exit code is
 * asserted before the files are read, mostly with the child's error text as the failure message.
 */
using System.Globalization;
using System.Text.Json;
using Brickwork.Game;

namespace Brickwork.Desktop.Tests;

/// <summary>The executable running the game headless: what a fresh launch leaves behind, and the progress options.</summary>
public sealed class GameLaunchTests
{
    private static (int Code, string Err) Run(params string[] args) => ChildRun.Built(args);

    /// <summary>
    /// Runs the brickwork.dll in the given folder instead of the built one, so the game reads the
    /// content lying beside that copy.
    /// </summary>
    private static (int Code, string Err) RunFrom(string programFolder, params string[] args)
        => ChildRun.Start("dotnet", [Path.Combine(programFolder, "brickwork.dll"), .. args]);

    /// <summary>
    /// Reads the store as whole numbers only, switches being 0 or 1; a value of another kind makes
    /// the deserializer throw and fails the test.
    /// </summary>
    private static Dictionary<string, int> Settings(string dir)
        => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;

    [Fact]
    public void AFreshHeadlessLaunch_WaitsOnTheMenu_WithTheSessionReported()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            // The frames must last until the banner has completed, which is asserted below. No
            // input is given, so no level may start.
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "600");
            Assert.True(code == 0, err);
            var s = Settings(dir);
            Assert.Equal(1, s["NumLevel"]);
            Assert.Equal(1, s["session_count"]);
            Assert.Equal(1, s["SoundOn"]);
            Assert.Equal(1, s["HapticOn"]);
            var events = AnalyticsQueueFile.Lines(dir);
            var names = events.ConvertAll(e => e.GetProperty("event").GetString());
            Assert.Contains("session_first", names);
            Assert.Contains("banner_started", names);
            Assert.Contains("banner_completed", names);
            Assert.DoesNotContain("level_started", names);
            // Find yields an empty element when there is no such event, and GetProperty then
            // throws, so a missing session_start fails here too.
            var start = events.Find(e => e.GetProperty("event").GetString() == "session_start");
            // The event carries the count from before this launch: 0 here, while settings.json
            // already holds 1.
            Assert.Equal(0, start.GetProperty("properties").GetProperty("session_count").GetInt32());
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "install-id")).Trim(), start.GetProperty("properties").GetProperty("custom_id").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_launch_keeps_the_sounds_it_made_in_the_cache_folder_and_the_next_launch_reads_them()
    {
        using var data = new TempFolder();
        using var cache = new TempFolder();
        // Points the child's cache at an empty folder, so the one file found below was made by
        // this launch and not by an earlier run on the machine.
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path };
        var (code, err) = ChildRun.Built(environment, "--headless", "--data-dir", data.Path, "--max-frames", "5");
        Assert.True(code == 0, err);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(cache.Path, "brickwork"), "sounds-*.pcm16"));
        long length = new FileInfo(file).Length;
        Assert.True(length > 4_000_000, $"the cache holds {length} bytes");

        // A date long past serves as a marker: reading leaves the write time alone, while writing
        // the file again would move it to the present. An unchanged time after the second launch
        // therefore shows the cache was reused.
        var written = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);
        (code, err) = ChildRun.Built(environment, "--headless", "--data-dir", data.Path, "--max-frames", "5");
        Assert.True(code == 0, err);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(length, new FileInfo(file).Length);
    }

    [Fact]
    public void TheAccessOptions_AreStoredBeforeStartUp_AndKeptByALaunchWithout()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            // The capital ON shows that the value's case does not matter. The switches are stored
            // as 1 and the scale as the number given.
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30",
                "--hold-toggle", "on", "--interface-scale", "125", "--reduced-motion", "ON", "--colour-blind", "on");
            Assert.True(code == 0, err);
            var s = Settings(dir);
            Assert.Equal((1, 125, 1, 1), (s["HoldToggle"], s["InterfaceScale"], s["ReducedMotion"], s["ColourBlind"]));

            (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30", "--colour-blind", "off");
            Assert.True(code == 0, err);
            s = Settings(dir);
            // Only the option named in the second launch changed, from 1 to 0; the other three
            // still hold what the first launch stored.
            Assert.Equal((1, 125, 1, 0), (s["HoldToggle"], s["InterfaceScale"], s["ReducedMotion"], s["ColourBlind"]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LevelAndResetProgress_SetTheStoreBeforeStartUp()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            // One past the shipped list: the first scene again, at index 0.
            int level = BrickworkGame.LoadContent().Levels.NameScene.Count + 1;
            // The recording's digest line names the scene the run ended in.
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--record", Path.Combine(dir, "run.jsonl"));
            Assert.True(code == 0, err);
            // The store keeps the number as given and only the choice of scene wraps round: with
            // 10 levels, 11 is stored and the scene at index 0 is played.
            Assert.Equal(level, Settings(dir)["NumLevel"]);
            Assert.Contains("(scene \"" + BrickworkGame.LoadContent().Levels.NameScene[0] + "\", frame 30,", err);

            (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30", "--reset-progress");
            // The folder still holds the high level and one counted launch; without the reset,
            // session_count would now be 2.
            Assert.True(code == 0, err);
            var s = Settings(dir);
            Assert.Equal(1, s["NumLevel"]);        // a first launch again
            Assert.Equal(1, s["session_count"]);   // the launch counter starts over too
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A copy of the program whose level list names no level.</summary>
    private static string ProgramWithoutLevels()
    {
        var folder = Directory.CreateTempSubdirectory("brickwork-program-").FullName;
        // Takes only the files directly in the folder; the content tree is copied separately
        // below, with its subfolders.
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's place below content. File.Copy creates no folders, so the target's
            // folder has to be made first.
            var to = Path.Combine(folder, "content", Path.GetRelativePath(content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Still valid JSON with the expected field, so the fault lies in the empty list and not in
        // the parsing. The caller deletes the folder.
        File.WriteAllText(Path.Combine(folder, "content", "levels.json"), "{ \"NameScene\": [] }");
        return folder;
    }

    // Progress is the player's: a launch that cannot start because of its content must not touch it.
    [Theory]
    [InlineData("--level", "4")]
    [InlineData("--reset-progress", null)]
    public void A_content_fault_exits_2_before_the_progress_options_change_the_store(string option, string? value)
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        var program = ProgramWithoutLevels();
        try
        {
            // Stores level 2 with the intact program first, so that either option would leave a
            // visible change: 4 for --level, 1 for the reset.
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "5", "--level", "2");
            Assert.True(code == 0, err);
            var before = File.ReadAllText(Path.Combine(dir, "settings.json"));

            string[] args = ["--headless", "--data-dir", dir, "--max-frames", "5", option];
            if (value != null) args = [.. args, value];
            (code, err) = RunFrom(program, args);

            Assert.True(code == 2, $"exit {code}: {err}");
            Assert.Contains("content error", err);
            // The whole text is compared, so the failed launch must not raise session_count
            // either.
            Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "settings.json")));
            Assert.Contains("content error", File.ReadAllText(Path.Combine(dir, "brickwork.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(program, true);
        }
    }

    // A folder in the temporary file's place makes every save fail, for root too (a read-only mount would do the same).
    [Theory]
    [InlineData("--level", "6")]
    [InlineData("--reset-progress", null)]
    public void A_progress_option_that_cannot_be_stored_exits_2_saying_why(string option, string? value)
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings.json.tmp"));
            string[] args = ["--headless", "--data-dir", dir, "--max-frames", "5", option];
            if (value != null) args = [.. args, value];
            var (code, err) = Run(args);

            Assert.True(code == 2, $"exit {code}: {err}");
            // Other messages may come earlier in the error text; the reason for the exit has to be
            // the last line.
            var last = err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Assert.Contains(option, last);
            Assert.Contains("could not be stored", last);
            Assert.Contains("settings.json", last);
            // Nothing else was asked to be stored: the same folder still plays.
            (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "5");
            // The test leaves the blocking folder in place, so this launch shows that a store
            // which cannot be saved stops the game only when a progress option depends on it.
            Assert.True(code == 0, err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
