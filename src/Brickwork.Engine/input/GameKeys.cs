namespace Brickwork.Engine.Input;

/// <summary>
/// The keys the game itself answers to, as bits of a set. The window's own keys (fullscreen,
/// screenshot, frame rate) stay with the host and never reach the world.
/// </summary>
[Flags]
public enum GameKeys
{
    None = 0,
    /// <summary>Opens and closes the pause overlay; closes a full-screen ad once it may be closed.</summary>
    Escape = 1,
    /// <summary>Presses the open panel's default control; on the hold stages it is the pointer held.</summary>
    Space = 2,
    /// <summary>Presses the open panel's default control (the keypad's Enter too).</summary>
    Enter = 4,
}
