namespace Brickwork.Engine.Input;

/// <summary>The keyboard of the world being stepped on this thread (see <see cref="KeyboardState"/>).</summary>
public static class Keyboard
{
    private static KeyboardState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Keyboard;

    public static bool IsHeld(KeyCode key) => S.IsHeld(key);

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public static bool PressedThisFrame(KeyCode key) => S.PressedThisFrame(key);

    public static bool ReleasedThisFrame(KeyCode key) => S.ReleasedThisFrame(key);
}
