using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>Borderless fullscreen: asked at the start (<c>--fullscreen</c>, or remembered) and toggled by F11.</summary>
internal static class Fullscreen
{
    public static void Toggle() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Each frame, before the step: F11 pressed since the last frame toggles.</summary>
    public static void FollowKey(RaylibInput input)
    {
        if (input.FullscreenKeyPressed)
        {
            input.FullscreenKeyPressed = false;
            // Borderless windowed: exclusive fullscreen leaves raylib's screen size stale on X11.
            Toggle();
        }
        // Esc is the game's (its pause); the window never closes on it.
    }
}
