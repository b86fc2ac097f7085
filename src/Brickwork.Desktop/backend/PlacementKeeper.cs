using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Where the window stands: the remembered place restored when it opens (or the portrait default
/// fitted to the monitor), its last normal size and place and its maximised and fullscreen states
/// followed every frame, and written back when it closes (the data folder's <c>window.json</c>).
/// </summary>
internal sealed class PlacementKeeper(Logger log, string? file)
{
    // The window's last normal size and place (not maximised, fullscreen or minimised) and its last
    // maximised and fullscreen states, followed every frame so that the close can remember them.
    private WindowPlacement? placement;
    private int movesSeen;

    /// <summary>What the close would remember now (tests).</summary>
    internal WindowPlacement? Current => placement;

    /// <summary>Places the window as it opens; true when the remembered placement was fullscreen.</summary>
    public bool Place(int? width, int? height)
    {
        var saved = file != null ? WindowPlacement.Load(file, log) : null;
        // A size on the command line wins over the remembered one; so does --fullscreen.
        if (width != null && height != null) saved = null;
        if (saved is WindowPlacement p) Restore(p);
        else if (width == null || height == null) FitToMonitor();
        return saved is { Fullscreen: true };
    }

    private void Restore(WindowPlacement saved)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var p = saved.FitInto((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        if (p.Maximized) Raylib.MaximizeWindow();
        log.Info($"Window placement restored: {p}");
    }

    /// <summary>Each frame: what the close will remember.</summary>
    public void Follow()
    {
        if (Raylib.IsWindowMinimized()) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool max = Raylib.IsWindowMaximized();
        var normal = placement ?? default;
        if (!full && !max)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // Where the window stands is asked of the window system only after it reported a move (or a
            // new size or state, which may come with one).
            if (!GlfwMoves.Hooked || GlfwMoves.Moves != movesSeen || placement is not { Maximized: false, Fullscreen: false } last || last.Width != w || last.Height != h)
            {
                movesSeen = GlfwMoves.Moves;
                var pos = Raylib.GetWindowPosition();
                normal = new WindowPlacement((int)pos.X, (int)pos.Y, w, h, false, false);
            }
        }
        else if (placement == null) return; // opened maximised or fullscreen: no normal size seen yet
        placement = normal with { Maximized = max, Fullscreen = full };
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int mw = Raylib.GetMonitorWidth(monitor);
        int w = WindowHost.PreferredWidth, h = WindowHost.PreferredHeight;
        // Portrait like the phone it was made for; a short monitor gets about 85 % of its height.
        if (mh > 0 && mh * 0.85f < WindowHost.PreferredHeight)
        {
            h = Math.Max(WindowHost.MinHeight, (int)(mh * 0.85f));
            w = Math.Max(WindowHost.MinWidth, h * 9 / 16);
        }
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    /// <summary>As the window closes: the placement followed last, if any.</summary>
    public void Save()
    {
        if (file != null && placement is WindowPlacement p) p.Save(file, log);
    }
}
