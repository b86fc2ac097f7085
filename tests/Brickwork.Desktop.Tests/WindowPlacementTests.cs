/*
 * Checks how a window's size and place last between runs, from the bytes of window.json up to a
 * real window. The first tests work in memory on parsing, writing back and fitting to a monitor.
 * The load test then takes one path through absent, broken, oversized, pipe and valid files. The
 * last test starts the program twice as a child process on one folder, so the second run begins
 * from what the first left there.
 */
using System.Text;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Tests;

/// <summary>The window's size and place kept in window.json: read, checked, fitted to the monitor, written.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The expected text serves two outcomes: the placement's own text when the JSON is accepted,
    /// or the start of the fault when it is refused. Width 360 passes and 359 does not, so the
    /// lower bound is inclusive.
    /// </summary>
    [Theory]
    [InlineData("""{"x":10,"y":-20,"width":500,"height":900,"maximized":true,"fullscreen":false}""", "500x900 at 10,-20, maximised")]
    [InlineData("""{"x":0,"y":0,"width":360,"height":640}""", "360x640 at 0,0")] // no state flags: neither
    [InlineData("""{"x":0,"y":0,"width":800,"height":1000,"fullscreen":true} // a note""", "800x1000 at 0,0, fullscreen")]
    [InlineData("""{"x":0,"y":0,"width":359,"height":640}""", "\"width\" is 359, outside 360..65536")]
    [InlineData("""{"x":0,"y":0,"width":500,"height":70000}""", "\"height\" is 70000, outside 640..65536")]
    [InlineData("""{"x":0,"width":500,"height":900}""", "\"y\" is missing or not a whole number")]
    [InlineData("""{"x":0.5,"y":0,"width":500,"height":900}""", "\"x\" is missing or not a whole number")]
    [InlineData("""{"x":"0","y":0,"width":500,"height":900}""", "\"x\" is missing or not a whole number")]
    [InlineData("""{"x":0,"y":0,"width":500,"height":900,"maximized":1}""", "\"maximized\" is not true or false")]
    [InlineData("""[1,2]""", "it is not a JSON object")]
    [InlineData("""{"x":0,""", "it is not valid JSON")]
    [InlineData("", "it is not valid JSON")]
    public void Parse_TakesOnlyAWholeSensiblePlacement(string json, string expected)
    {
        var p = WindowPlacement.Parse(Encoding.UTF8.GetBytes(json), out var fault);
        if (p is WindowPlacement placed) Assert.Equal(expected, placed.ToString());
        else Assert.StartsWith(expected, fault);
    }

    [Fact]
    public void WhatIsWritten_ReadsBackTheSame()
    {
        // The negative x and the differing flags would show up a lost sign or swapped flags.
        var p = new WindowPlacement(-1200, 40, 720, 1280, Maximized: false, Fullscreen: true);
        Assert.Equal(p, WindowPlacement.Parse(p.ToJson(), out _));
    }

    /// <summary>
    /// Each row is a window, then its fit on a 1920 by 1600 monitor. An overhang moves the window
    /// and keeps its size: x 1800 with width 500 would end at 2300, so x becomes 1920 - 500 = 1420.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 500, 900, 100, 50, 500, 900)]      // on the monitor: unchanged
    [InlineData(1800, 900, 500, 900, 1420, 700, 500, 900)]  // off the right and the bottom: moved back on
    [InlineData(-400, -80, 500, 900, 0, 0, 500, 900)]       // off the left and the top
    [InlineData(0, 0, 2500, 2000, 0, 0, 1920, 1600)]        // larger than the monitor: cut to it
    public void FitInto_KeepsAllOfTheWindowOnTheMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false, false).FitInto(0, 0, 1920, 1600);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false, false), fitted);
        // A second monitor to the left of the first.
        var left = new WindowPlacement(x - 1920, y, w, h, false, false).FitInto(-1920, 0, 1920, 1600);
        // Window and monitor are both shifted by -1920, so only x may differ from the first
        // result; a fit that took the monitor's origin as zero would fail here.
        Assert.Equal(new WindowPlacement(ex - 1920, ey, ew, eh, false, false), left);
    }

    [Fact]
    public void Load_NoFileIsSilent_ABrokenOneIsIgnoredWithOneWarning()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-placement-").FullName;
        try
        {
            // One log serves the whole test, so the indexes 0, 1 and 2 below follow the order of
            // the refused loads.
            var log = new Logger();
            var path = Path.Combine(dir, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Empty(log.Recent);
            File.WriteAllText(path, "{\"x\": 1, \"y\": 2, \"width\": \"wide\"}");
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Single(log.Recent);
            Assert.Contains("is ignored: \"width\" is missing or not a whole number", log.Recent[0]);
            File.WriteAllBytes(path, new byte[100_000]);
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Contains("far larger than such a file can be", log.Recent[1]);
            File.Delete(path);
            // mkfifo fails on an existing path, hence the delete before it. 0x180 is octal 600,
            // read and write for the owner. A plain open for reading would wait here for a writer.
            Assert.Equal(0, mkfifo(path, 0x180)); // a pipe in its place: no hang
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Contains("not a regular file", log.Recent[2]);
            File.Delete(path);

            new WindowPlacement(5, 6, 400, 700, true, false).Save(path, log);
            Assert.Equal(new WindowPlacement(5, 6, 400, 700, true, false), WindowPlacement.Load(path, log));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void TheWindow_OpensWhereItWasLeft_FittedToTheMonitor_AndRemembersItAtTheClose()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-placement-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowPlacement.FileName);
            // Partly off the virtual screen's right edge: brought back within it.
            File.WriteAllBytes(path, new WindowPlacement(Display.ScreenWidth - 200, 30, 480, 860, false, false).ToJson());
            var (code, err) = RunWindow(dir, "--max-frames", "20");
            Assert.True(code == 0, err);
            // Only 200 of the 480 pixels were on the screen, so x moves left by 280.
            var expected = new WindowPlacement(Display.ScreenWidth - 480, 30, 480, 860, false, false);
            Assert.Contains($"Window placement restored: {expected}", err);
            // The file held the off-screen place before the run, so the fitted one must have been
            // written by the run.
            Assert.Equal(expected, WindowPlacement.Load(path, new Logger()));

            // --windowed wins over the remembered size, and the new one is remembered.
            (code, err) = RunWindow(dir, "--max-frames", "20", "--windowed", "400x700");
            Assert.True(code == 0, err);
            Assert.DoesNotContain("Window placement restored", err);
            Assert.Equal((400, 700), (WindowPlacement.Load(path, new Logger())!.Value.Width, WindowPlacement.Load(path, new Logger())!.Value.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The child gets dir as its data folder, so it shares the test's window.json.
    /// </summary>
    private static (int Code, string Err) RunWindow(string dir, params string[] args) => ChildRun.Built(["--data-dir", dir, "--no-audio", .. args]);
}
