namespace Brickwork.Engine.Input;

/// <summary>
/// The keys as the game sees them during one frame (frame phase 3 takes them from the
/// <see cref="EdgeQueue"/> with the pointer): held now, and pressed or released since the last frame.
/// Every edge gets a frame of its own and none is lost: a key tapped and let go between two frames
/// counts as pressed this frame and released the next; a key let go and pressed again between two
/// frames is released this frame and pressed the next, as the pointer is.
/// </summary>
public sealed class KeyboardState
{
    private uint held;
    private uint pressed;
    private uint released;

    /// <summary>Whether <paramref name="key"/> is down now.</summary>
    public bool IsHeld(KeyCode key) => (held & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public bool PressedThisFrame(KeyCode key) => (pressed & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> came up since the last frame.</summary>
    public bool ReleasedThisFrame(KeyCode key) => (released & KeyBits.Of(key)) != 0;

    /// <summary>Takes the frame's keys from the queue's <see cref="EdgeQueue.Frame"/> (one edge a key at most).</summary>
    internal void Apply(in PointerSample frame)
    {
        pressed = frame.KeysWentDown;
        released = held & ~frame.KeysHeld;
        held = frame.KeysHeld;
    }
}
