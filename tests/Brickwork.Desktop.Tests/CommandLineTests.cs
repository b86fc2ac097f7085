/*
 * Checks the built brickwork.dll from outside, by starting it as a child process and looking at
 * its exit code, output and the files it leaves. The tests go through the Brickwork helper, which
 * passes the arguments, lets a test alter the child's environment and limits how long a run may
 * take. Refused input must end in exit code 2 with a message on standard error, while good runs
 * end in 0. Tests that need files make their own temporary folder and pass it as the data folder,
 * so they share no state. Those marked WindowFact open a real window.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>The brickwork executable as a user runs it: its exit codes and messages.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Runs the program to its end and returns its exit code with the whole of both streams. The
    /// env callback may be null; otherwise it gets the start info and can set or remove variables
    /// for the child alone.
    /// </summary>
    internal static (int Code, string Out, string Err) Brickwork(Action<ProcessStartInfo>? env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "brickwork.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With ArgumentList no shell or quoting comes between, so empty values, spaces and line
        // breaks reach the program exactly as a test wrote them.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Must come before Process.Start, which hands the environment over; a later change would
        // not reach the child.
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // Both streams read in the background, so that a run that hangs fails here instead of blocking the test.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120000))
        {
            // True kills the child's own descendants too, so that a hung run leaves nothing behind
            // to hold the pipes or the temporary folder.
            p.Kill(true);
            throw new TimeoutException("brickwork did not exit");
        }
        // The process has exited here, so waiting on the two reads only collects what is left in
        // the pipes.
        return (p.ExitCode, output.GetAwaiter().GetResult(), err.GetAwaiter().GetResult());
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, output, _) = Brickwork(null, "--help");
        Assert.Equal(0, code);
        // Every option the parser knows, each at the start of its own line of the list.
        var listed = output.Split('\n').Select(l => l.TrimStart()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).Select(l => l.Split(' ', ',')[0]).ToList();
        // The parser's own specification is the reference, so an option added there without a line
        // in the help fails the test.
        var known = CommandLineSpec.Build().Options.Select(o => o.Name).Where(n => n.StartsWith("--", StringComparison.Ordinal) && n != "--help").ToList();
        // Both sides are sorted, so the order in the help is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(known.Order(), listed.Order()); // --help's line starts with "-?"
        // Two empty lists would be equal as well; the lower bound keeps the comparison above from
        // passing on nothing.
        Assert.True(known.Count >= 22, string.Join(' ', known));
        Assert.Contains("-?, -h, --help", output);
    }

    /// <summary>
    /// The first string is the command line, split at spaces, and the second is what the message
    /// must contain. Some rows are wrong by value, others by combination, such as --levels without
    /// --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--windowed 12x7", "--windowed")]
    [InlineData("--windowed wide", "--windowed")]
    [InlineData("--max-frames 0", "--max-frames")]
    [InlineData("--dt -1", "--dt")]
    [InlineData("--dt 0.5", "--dt")] // longer than the engine's frame clamp
    [InlineData("--set NoEquals", "--set")]
    [InlineData("--screenshot-frame 5", "--screenshot")]
    [InlineData("--headless --levels 2", "--levels")] // the bot's goal without the bot
    [InlineData("--headless --autoplay --render-check", "--autoplay")]
    [InlineData("--headless --autoplay --replay run.jsonl", "--autoplay")]
    [InlineData("--headless --autoplay --levels 0", "--levels")]
    [InlineData("--language fr", "--language")]
    [InlineData("--language", "--language")]
    [InlineData("--replay run.jsonl --language ru", "--language")]
    [InlineData("--hold-toggle yes", "--hold-toggle")]
    [InlineData("--reduced-motion 1", "--reduced-motion")]
    [InlineData("--colour-blind", "--colour-blind")] // on or off, not nothing
    [InlineData("--interface-scale 130", "--interface-scale")]
    [InlineData("--interface-scale 1.5", "--interface-scale")]
    [InlineData("--headless --replay run.jsonl --colour-blind on", "--colour-blind")] // a replay starts from the recorded keys
    public void A_bad_option_exits_2_naming_it(string args, string named)
    {
        // "--windowed 12x7" becomes two arguments here, so a value with a space in it cannot be
        // written in these rows.
        var (code, _, err) = Brickwork(null, args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(named, err);
    }

    // Every numeric option, and the quality, with values that do not parse, overflow, or fall outside
    // their range: one line on standard error that names the option, and exit 2 (never a stack trace).
    [Theory]
    [InlineData("--level", "abc")]
    [InlineData("--level", "2147483648")]
    [InlineData("--level", "0")]
    [InlineData("--level", "1.5")]
    [InlineData("--level", "")]
    [InlineData("--max-frames", "abc")]
    [InlineData("--max-frames", "99999999999")]
    [InlineData("--max-frames", "-3")]
    [InlineData("--dt", "abc")]
    [InlineData("--dt", "NaN")]
    [InlineData("--dt", "1e999")]
    [InlineData("--dt", "0,01")]
    [InlineData("--screenshot-frame", "x")]
    [InlineData("--screenshot-frame", "0")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "18446744073709551616")]
    [InlineData("--levels", "-2")]
    [InlineData("--levels", "two")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality", "")]
    [InlineData("--quality", "7")] // an enum's number is no quality
    [InlineData("--quality", "-1")]
    [InlineData("--quality", "1")]
    [InlineData("--quality", "high,low")]
    [InlineData("--interface-scale", "")]
    [InlineData("--interface-scale", "-125")]
    public void An_option_with_a_bad_value_exits_2_with_one_line_naming_it(string option, string value)
    {
        // A fresh data folder keeps settings or a config file from another run out of the result,
        // leaving the tested value as the only thing to refuse.
        using var temp = new TempFolder();
        var dir = temp.Path;
        // --screenshot-frame is only taken with --screenshot; its own value must still be what is reported.
        string[] args = option == "--screenshot-frame"
            ? ["--data-dir", dir, "--max-frames", "1", "--screenshot", Path.Combine(dir, "s.png"), option, value]
            : ["--headless", "--data-dir", dir, "--max-frames", "1", option, value];
        // The common arguments already hold a valid --max-frames 1; they are rebuilt here so that
        // the option appears once, with the bad value.
        if (option == "--max-frames") args = ["--headless", "--data-dir", dir, option, value];
        // Without the bot --levels is refused whatever its value, as a row of the test above
        // shows, so --autoplay is added to get as far as the value.
        if (option == "--levels") args = [.. args, "--autoplay"];
        var (code, _, err) = Brickwork(null, args);
        // Dropping empty entries discards the piece after the final line break, so one printed
        // line counts as one.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.True(lines.Length == 1, err);
        Assert.Contains(option, lines[0]);
        Assert.DoesNotContain("Exception", err);
        Assert.DoesNotContain("Brickwork.", err); // what the option takes, not the type it is read into
    }

    // A folder or file option with an empty name, an option's name taken for its value, or a
    // screenshot that cannot be written (found before the run, not after it): one line, exit 2.
    // "|" separates the arguments; {dir} is an empty folder, {file} a file in it.
    [Theory]
    [InlineData("--headless|--data-dir|", "--data-dir was given an empty name; it needs a folder")]
    [InlineData("--headless|--data-dir| ", "--data-dir was given an empty name; it needs a folder")]
    [InlineData("--data-dir=|--headless", "--data-dir needs a folder, not the option \"--headless\"")]
    [InlineData("--headless|--data-dir|{dir}|--record|", "--record was given an empty name; it needs a file")]
    [InlineData("--headless|--data-dir|{dir}|--replay|", "--replay was given an empty name; it needs a file")]
    [InlineData("--headless|--data-dir|{dir}|--config|", "--config was given an empty name; it needs a file")]
    [InlineData("--data-dir|{dir}|--screenshot|/proc/nope/x.png", "its folder \"/proc/nope\" does not exist and cannot be made")]
    [InlineData("--data-dir|{dir}|--screenshot|{file}/x.png", "is a file, not a folder")]
    [InlineData("--data-dir|{dir}|--screenshot|{file}/a/b.png", "is a file, not a folder")]
    [InlineData("--data-dir|{dir}|--screenshot|{dir}", "cannot be written: it is a folder")]
    public void A_path_option_that_cannot_be_used_exits_2_with_one_line_saying_why(string args, string why)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "x");
        // Placeholders are filled in before the split, and empty pieces are kept:
        // "--headless|--data-dir|" gives three arguments, the last an empty string, which is the
        // empty name under test.
        var list = args.Replace("{dir}", temp.Path).Replace("{file}", temp.File("file")).Split('|').ToList();
        // Bounded, should a check let the run start (a replay takes its frame count from the recording).
        if (!list.Contains("--replay")) list.AddRange(["--max-frames", "1"]);
        var (code, _, err) = Brickwork(null, [.. list]);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.True(lines.Length == 1, err);
        Assert.Contains(why, lines[0]);
        // The file made above is still the only entry, so the refused run wrote no log, settings
        // or recording into the folder.
        Assert.Equal(["file"], temp.Names());
        // Had the option's name been taken as the data folder, a relative folder called
        // "--headless" would have appeared in the working directory, which the child inherits.
        Assert.False(Directory.Exists("--headless"));
    }

    [Fact]
    public void A_numeric_option_without_its_value_exits_2_naming_it()
    {
        // --level stands last, so there is no following argument that could be read as its value.
        var (code, _, err) = Brickwork(null, "--headless", "--level");
        Assert.Equal(2, code);
        Assert.Contains("--level", err);
        Assert.DoesNotContain("Exception", err);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_how_to_run_headless_and_exits_2()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // Both variables go, since either one could lead the child to a display on a desktop
        // machine. --headless is left out, so the run does ask for a window.
        var (code, _, err) = Brickwork(psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }, "--data-dir", dir, "--max-frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("no display", err);
        Assert.Contains("--headless", err);
        // The reason and the hint about --headless have to share a single line.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Headless_runs_its_frames_and_exits_0_writing_the_log_file()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // With DISPLAY removed, the run has to get through its 30 frames without an X display.
        var (code, _, err) = Brickwork(psi => psi.Environment.Remove("DISPLAY"), "--headless", "--max-frames", "30", "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "brickwork.log")));
    }

    [Fact]
    public void Seed_is_used_and_logged_and_help_says_the_default_is_the_clock()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // This is the largest unsigned 64-bit value. It must be accepted and logged unchanged,
        // while the number one above it is among the refused values earlier.
        var (code, _, err) = Brickwork(psi => psi.Environment.Remove("DISPLAY"), "--headless", "--max-frames", "2", "--data-dir", dir, "--seed", "18446744073709551615");
        Assert.True(code == 0, err);
        Assert.Contains("Random seed 18446744073709551615", err);
        Assert.DoesNotContain("from the clock", err);
        var (_, help, _) = Brickwork(null, "--help");
        Assert.Contains("default: from the clock", help);
    }

    // Given with --config, or found in the data folder (read at every start).
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("""{ "Ads": { "FillRate\ud800": 1 } }""", true)] // half a surrogate pair: valid JSON, no text
    [InlineData("""{ "\udc00": 1 }""", false)]
    public void A_config_file_that_is_not_json_exits_2_naming_it(string content, bool given)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // With given true the file has a name that only --config points to; otherwise it has the
        // name the program looks for in its data folder.
        var bad = Path.Combine(dir, given ? "bad.json" : "brickwork.json");
        // The raw string literals keep their backslashes, so the file holds the escape as text and
        // the surrogate half arises only when the JSON is read.
        File.WriteAllText(bad, content);
        string[] args = ["--headless", "--max-frames", "1", "--data-dir", dir];
        var (code, _, err) = Brickwork(null, given ? [.. args, "--config", bad] : args);
        Assert.Equal(2, code);
        Assert.Contains(Path.GetFileName(bad), err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // A key goes out in a request header: a line break in it would add headers of its own.
    [Theory]
    [InlineData("SECRET\r\nX-Injected: yes", false)]
    [InlineData("SECRET\tKEY", false)]
    [InlineData("SECRET\u00e9", false)]
    [InlineData("SECRET\u007f", true)]
    public void An_api_key_with_control_or_non_ascii_characters_is_refused_at_start_without_echoing_it(string key, bool fromEnvironment)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        string[] args = ["--headless", "--max-frames", "5", "--data-dir", dir];
        if (!fromEnvironment) args = [.. args, "--set", "Analytics:ApiKey=" + key];
        // In an environment variable's name the double underscore stands for the colon, so both
        // routes set the same key, Analytics:ApiKey.
        var (code, _, err) = Brickwork(psi => { if (fromEnvironment) psi.Environment["BRICKWORK_Analytics__ApiKey"] = key; }, args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, err);
        Assert.Contains("Analytics:ApiKey", lines[0]);
        // The test keys all begin with SECRET, so even a partly printed key is caught, here and in
        // the log.
        Assert.DoesNotContain("SECRET", err);
        var log = Path.Combine(dir, "brickwork.log");
        // A run refused this early may not have made a log at all; the check applies only if there
        // is one.
        if (File.Exists(log)) Assert.DoesNotContain("SECRET", File.ReadAllText(log));
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")), "nothing of the run was started");
    }

    /// <summary>
    /// Makes a named pipe in the file system through libc, returning 0 on success, which the test
    /// asserts before it goes on.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    // brickwork.json in the data folder is whatever the folder holds: it must not stall the start.
    [Theory]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    public void A_config_file_that_is_a_pipe_or_a_device_exits_2_naming_it(string kind)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, "brickwork.json");
        // Opening a pipe to read normally waits for a writer, and none comes here; /dev/zero never
        // reaches an end. A start that simply read either one would run into the helper's time
        // limit instead of exiting with 2.
        if (kind == "pipe") Assert.Equal(0, mkfifo(path, 0x180));
        else File.CreateSymbolicLink(path, "/dev/zero");
        var (code, _, err) = Brickwork(null, "--headless", "--max-frames", "1", "--data-dir", dir);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message must give the path in the data folder, which for the link is the link itself
        // and not its target.
        Assert.Contains(path, line);
        Assert.Contains("not a regular file", line);
    }

    [WindowFact]
    public void Under_a_display_it_writes_a_screenshot_of_the_last_frame()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var shot = Path.Combine(dir, "shot.png");
        var (code, _, err) = Brickwork(null, "--max-frames", "60", "--screenshot", shot, "--data-dir", dir, "--no-audio");
        Assert.True(code == 0, err);
        var png = File.ReadAllBytes(shot);
        // The first byte of the PNG signature, a quick sign that an image was written before the
        // header is read.
        Assert.Equal(0x89, png[0]);
        // PNG header: width and height, big-endian, at 16 and 20.
        int w = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        // Shifts bind tighter than the bitwise or, so the four bytes join into one number: 0, 0,
        // 5, 0 would give 5 × 256 = 1280.
        int h = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        Assert.Equal((WindowHost.PreferredWidth, WindowHost.PreferredHeight), (w, h));
    }

    [WindowFact]
    public void A_screenshot_of_the_start_up_frame_the_window_stays_hidden_through_is_still_drawn_and_written()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var shot = Path.Combine(dir, "start-up.png");
        // --screenshot-frame 1 picks the first of the five frames, in place of the last one taken
        // in the test above.
        var (code, _, err) = Brickwork(null, "--max-frames", "5", "--screenshot", shot, "--screenshot-frame", "1", "--data-dir", dir, "--no-audio");
        Assert.True(code == 0, err);
        // Shows that the window was still hidden during frame 1, so the picture checked below
        // comes from a frame drawn before it appeared.
        Assert.Contains("Window shown with frame 2", err, StringComparison.Ordinal);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(0x89, png[0]);
        Assert.Equal(WindowHost.PreferredWidth, png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19]);
    }

    [WindowFact]
    public void The_window_stays_hidden_through_start_up_and_shows_with_the_levels_first_frame()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // Twenty frames are the limit for start-up: if no level has come up by then, the log line
        // sought below is missing and the match fails.
        var (code, _, err) = Brickwork(null, "--max-frames", "20", "--data-dir", dir, "--no-audio");
        Assert.True(code == 0, err);
        // Group 1 takes the frame number and group 2 the scene's name between the quotes, both
        // from the log on standard error.
        var m = System.Text.RegularExpressions.Regex.Match(err, "Window shown with frame (\\d+) \\(scene \"([^\"]+)\"\\)");
        Assert.True(m.Success, err);
        Assert.StartsWith("Level", m.Groups[2].Value, StringComparison.Ordinal);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 1, "shown with the start-up scene's frame");
    }
}
