using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>
/// The keys as the game sees them during one frame (frame phase 3 takes them from the input source
/// with the pointer): held now, and pressed or released since the last frame. Every edge gets a frame
/// of its own and none is lost: a key tapped and let go between two frames counts as pressed this frame
/// and released the next; a key let go and pressed again between two frames (a down while it was held:
/// a source reports a down only for a real press, never a repeat) is released this frame and pressed the
/// next, as the pointer is.
/// </summary>
public sealed class KeyboardState
{
    // More edges than this still owed and a pair (a tap) is folded away, so a source that reports a
    // down every frame cannot build a backlog without end; no hand taps that fast for long.
    private const int MaxOwed = 6;

    private uint held;
    private uint pressed;
    private uint released;
    private uint owing;
    // Per key bit: edges the source went through that the frames have not shown yet, one a frame.
    private readonly byte[] owed = new byte[32];

    /// <summary>Whether <paramref name="key"/> is down now.</summary>
    public bool IsHeld(KeyCode key) => (held & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public bool PressedThisFrame(KeyCode key) => (pressed & KeyBits.Of(key)) != 0;

    /// <summary>Whether <paramref name="key"/> came up since the last frame.</summary>
    public bool ReleasedThisFrame(KeyCode key) => (released & KeyBits.Of(key)) != 0;

    internal void Apply(in PointerSample s)
    {
        pressed = released = 0;
        for (uint keys = s.KeysWentDown | s.KeysHeld | held | owing; keys != 0; keys &= keys - 1)
        {
            int i = BitOperations.TrailingZeroCount(keys);
            uint bit = 1u << i;
            int n = owed[i];
            // Where the source was at the last sample: what the frames show, flipped once per edge owed.
            bool down = ((held & bit) != 0) ^ ((n & 1) != 0);
            if ((s.KeysWentDown & bit) != 0)
            {
                n += down ? 2 : 1; // held, it was let go first
                down = true;
            }
            if (down != ((s.KeysHeld & bit) != 0)) n++;
            while (n > MaxOwed) n -= 2;
            if (n > 0)
            {
                n--;
                held ^= bit;
                if ((held & bit) != 0) pressed |= bit;
                else released |= bit;
            }
            owed[i] = (byte)n;
            if (n > 0) owing |= bit;
            else owing &= ~bit;
        }
    }
}
