using Brickwork.Engine;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The window's state to the engine: minimised, restored, unfocused and focused go to
/// <see cref="ServiceRegistry.ReportApplicationEvent"/>, so the social client pauses the game while
/// nobody looks.
/// </summary>
internal sealed class WindowStateReporter(World world, Logger log)
{
    private bool minimized;
    private bool focused = true;

    /// <summary>Whether the window was minimised when last observed.</summary>
    public bool Minimized => minimized;

    /// <summary>Raised when the window is minimised, restored, loses or gains the focus, after the engine was told.</summary>
    public event Action<ApplicationEvent>? StateChanged;

    /// <summary>
    /// Compares the window's state with the last frame's and reports each change (before the frame's
    /// step, so the social client answers within that frame).
    /// </summary>
    public void Observe(bool isMinimized, bool isFocused)
    {
        if (isMinimized != minimized)
        {
            minimized = isMinimized;
            Raise(isMinimized ? ApplicationEvent.Minimized : ApplicationEvent.Restored);
        }
        if (isFocused != focused)
        {
            focused = isFocused;
            Raise(isFocused ? ApplicationEvent.FocusGained : ApplicationEvent.FocusLost);
        }
    }

    private void Raise(ApplicationEvent e)
    {
        log.Info(e switch
        {
            ApplicationEvent.Minimized => "Window: minimised",
            ApplicationEvent.Restored => "Window: restored",
            ApplicationEvent.FocusLost => "Window: focus lost",
            _ => "Window: focus gained",
        });
        try
        {
            world.Services.ReportApplicationEvent(e);
            StateChanged?.Invoke(e);
        }
        catch (Exception ex) { log.Exception(ex, null, "window state handler"); }
    }
}
