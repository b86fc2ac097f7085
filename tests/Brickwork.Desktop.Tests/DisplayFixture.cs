using System.Diagnostics;
using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY when its screen holds the game's preferred
/// window unshrunk, else an Xvfb of our own when it is installed. Without either the tests are
/// skipped with the reason, unless BRICKWORK_REQUIRE_DISPLAY_TESTS is set (CI), where they fail
/// instead of skipping.
/// </summary>
public static class Display
{
    private static readonly object Gate = new();
    private static bool tried;
    private static string? skipReason;
    private static Process? xvfb;

    // The screen of our own Xvfb: the window opens at its preferred 720×1280 when a screen's 85 % is that high.
    private const int OwnWidth = 1280;
    private const int OwnHeight = 1600;

    /// <summary>The screen's size in pixels (what borderless fullscreen fills), once a display is up.</summary>
    public static int ScreenWidth { get; private set; } = OwnWidth;
    public static int ScreenHeight { get; private set; } = OwnHeight;

    // Whether the game's window opens at its preferred size on a screen this big (see WindowHost.FitToMonitor).
    private static bool Fits(int width, int height) => width >= WindowHost.PreferredWidth && height * 0.85f >= WindowHost.PreferredHeight;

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
        string? given = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var (w, h) = X11Display.Size();
            if (Fits(w, h))
            {
                (ScreenWidth, ScreenHeight) = (w, h);
                return null;
            }
            // A developer's own screen, say: too small for the window at its preferred size.
            given = $"the screen of DISPLAY is {w}x{h}, too small for a {WindowHost.PreferredWidth}x{WindowHost.PreferredHeight} window";
        }
        var exe = Which("Xvfb");
        if (exe == null) return (given ?? "DISPLAY is not set") + " and Xvfb is not installed";
        for (int n = 91; n < 140; n++)
        {
            if (!ClaimDisplay(n)) continue;
            var psi = new ProcessStartInfo(exe, $":{n} -screen 0 {OwnWidth}x{OwnHeight}x24 -nolisten tcp -noreset")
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
            (ScreenWidth, ScreenHeight) = (OwnWidth, OwnHeight);
            // Terminate, not kill: Xvfb removes its lock file and socket on the way out.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { if (xvfb is { HasExited: false }) kill(xvfb.Id, SigTerm); };
            return null;
        }
        return "Xvfb could not be started";
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>
    /// Whether display <paramref name="n"/> is free: no lock file, or one left by a server that is gone
    /// (a killed one leaves its lock and socket behind; they are cleared so the number can be used).
    /// </summary>
    private static bool ClaimDisplay(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && (kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != 3 /* ESRCH */))
                return false; // its server still runs
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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

/// <summary>The display in DISPLAY asked directly: its screen's size, and a window manager's close request.</summary>
internal static unsafe class X11Display
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(X11)] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte* ev);
    [DllImport(X11)] private static extern int XFlush(nint display);

    private const int ClientMessage = 33;

    /// <summary>The default screen's width and height; (0, 0) when the display cannot be opened.</summary>
    public static (int Width, int Height) Size()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return (0, 0);
            try
            {
                int screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return (0, 0);
        }
    }

    /// <summary>What a window manager sends when the player closes a window: a WM_DELETE_WINDOW client message.</summary>
    public static void RequestClose(ulong window)
    {
        var display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("The display could not be opened.");
        try
        {
            // XClientMessageEvent on 64 bits: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(int*)(ev + 16) = 1;
            *(nint*)(ev + 24) = display;
            *(ulong*)(ev + 32) = window;
            *(ulong*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(ulong*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            if (XSendEvent(display, window, 0, 0, ev) == 0) throw new InvalidOperationException("The close request could not be sent.");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
