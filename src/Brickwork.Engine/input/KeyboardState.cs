using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Input;

/// <summary>
/// The keys that went down since the last frame, as the game sees them during one frame (frame phase
/// 3 takes them from the input source with the pointer). A key pressed between two frames counts once,
/// in the next frame.
/// </summary>
public sealed class KeyboardState
{
    private uint pressed;

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public bool PressedThisFrame(KeyCode key) => key != KeyCode.None && (pressed & KeyBits.Of(key)) != 0;

    internal void Apply(in PointerSample s) => pressed = s.KeysWentDown;

    internal void Reset() => pressed = 0;
}

/// <summary>The keyboard of the world being stepped on this thread.</summary>
public static class Keyboard
{
    private static KeyboardState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Keyboard;

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public static bool PressedThisFrame(KeyCode key) => S.PressedThisFrame(key);
}

/// <summary>One bit per <see cref="KeyCode"/>, the form in which a sample carries the keys that went down.</summary>
public static class KeyBits
{
    public static uint Of(KeyCode key) => key == KeyCode.None ? 0u : 1u << ((int)key & 31);
}
