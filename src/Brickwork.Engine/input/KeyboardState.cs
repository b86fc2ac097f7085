namespace Brickwork.Engine.Input;

/// <summary>
/// The keys as the game sees them during one frame (frame phase 3 takes them from the input source
/// with the pointer): held now, and pressed or released since the last frame. A key tapped and let go
/// between two frames counts as pressed this frame and released the next, so no tap is lost and every
/// edge gets a frame of its own.
/// </summary>
public sealed class KeyboardState
{
    private uint held;
    private uint pressed;
    private uint released;
    private uint releaseNextFrame;

    /// <summary>Whether <paramref name="key"/> is down now.</summary>
    public bool IsHeld(KeyCode key) => (held & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public bool PressedThisFrame(KeyCode key) => (pressed & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> came up since the last frame.</summary>
    public bool ReleasedThisFrame(KeyCode key) => (released & KeyBits.Of(key)) != 0;

    internal void Apply(in PointerSample s)
    {
        uint before = held, now = s.KeysHeld;
        // Tapped between the last two frames: up now.
        uint late = releaseNextFrame & ~now;
        uint down = (s.KeysWentDown | now) & ~before;
        uint up = before & ~now & ~down;
        // Down and up again in the gap: pressed now, released next frame.
        releaseNextFrame = down & ~now;
        pressed = down;
        released = up | late;
        held = (now | releaseNextFrame) & ~late;
    }

    internal void Reset() => held = pressed = released = releaseNextFrame = 0;
}
