using Brickwork.Engine;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The window opens hidden and is shown with the first frame that is one to show the player (at most
/// <see cref="WindowHost.MaxHiddenFrames"/> frames), so the first picture is a finished screen, not the
/// start-up scene or an empty buffer.
/// </summary>
internal sealed class FirstShow(World world, Logger log)
{
    private bool hidden;

    /// <summary>Whether the frame just drawn is one to show the player; null: the first frame drawn.</summary>
    public Func<World, bool>? ShowWhen { get; set; }

    /// <summary>The frame (1-based) with which the window was first shown; 0 while hidden.</summary>
    public int ShownAtFrame { get; private set; }

    /// <summary>As the window opens, hidden.</summary>
    public void Hide() => hidden = true;

    // Mapped just before the finished frame is swapped in, so the first thing on screen is that frame;
    // true when it was mapped now.
    public bool ShowIfReady(int frame)
    {
        if (!hidden || !Ready(frame)) return false;
        hidden = false;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ShownAtFrame = frame + 1;
        log.Info($"Window shown with frame {ShownAtFrame} (scene \"{world.ActiveSceneName}\")");
        return true;
    }

    /// <summary>
    /// Whether the window stays hidden through the frame just stepped (0-based <paramref name="frame"/>):
    /// nobody sees it, so it need not be drawn.
    /// </summary>
    public bool StaysHidden(int frame) => hidden && !Ready(frame);

    private bool Ready(int frame)
    {
        try { return ShowWhen == null || ShowWhen(world) || frame + 1 >= WindowHost.MaxHiddenFrames; }
        catch (Exception ex)
        {
            log.Exception(ex, null, "window show check");
            return true;
        }
    }
}
