namespace Brickwork.Engine.Input;

/// <summary>The game's keys in the world being stepped on this thread (see <see cref="KeyboardState"/>).</summary>
public static class Keyboard
{
    private static KeyboardState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Keyboard;

    public static bool IsHeld(GameKeys key) => S.IsHeld(key);
    public static bool PressedThisFrame(GameKeys key) => S.PressedThisFrame(key);
    public static bool ReleasedThisFrame(GameKeys key) => S.ReleasedThisFrame(key);
}
