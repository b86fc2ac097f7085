using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb of our own when it is installed.
/// Without either the tests are skipped with the reason, unless BRICKWORK_REQUIRE_DISPLAY_TESTS is
/// set (CI), where they fail instead of skipping.
/// </summary>
public static class Display
{
    private static readonly object Gate = new();
    private static bool tried;
    private static string? skipReason;
    private static Process? xvfb;

    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1600;

    public static bool Required => Environment.GetEnvironmentVariable("BRICKWORK_REQUIRE_DISPLAY_TESTS") is { Length: > 0 } v && v != "0";

    /// <summary>Null when a display is up; otherwise why not.</summary>
    public static string? SkipReason
    {
        get
        {
            lock (Gate)
            {
                if (!tried)
                {
                    tried = true;
                    skipReason = Ensure();
                }
                return Required ? null : skipReason;
            }
        }
    }

    /// <summary>Makes sure a display is up (throws with the reason when none can be had).</summary>
    public static void Require()
    {
        _ = SkipReason;
        if (skipReason != null) throw new InvalidOperationException("No display for the window tests: " + skipReason);
    }

    private static string? Ensure()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests run on Linux under X only";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var exe = Which("Xvfb");
        if (exe == null) return "DISPLAY is not set and Xvfb is not installed";
        for (int n = 91; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(exe, $":{n} -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            xvfb = p;
            SetDisplay($":{n}");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb?.Kill(); } catch (InvalidOperationException) { } };
            return null;
        }
        return "Xvfb could not be started";
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    // The native environment too: raylib's windowing reads DISPLAY with getenv.
    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        setenv("DISPLAY", display, 1);
    }

    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that needs a display: skipped with the reason when none can be had (never in CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.SkipReason is string why) Skip = why;
    }
}
