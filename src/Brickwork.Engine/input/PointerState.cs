using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>
/// The pointer as the game sees it during one frame. A press and a release that both happened
/// between two frames are not lost: the press counts this frame, the release the next.
/// </summary>
public sealed class PointerState
{
    private bool releaseNextFrame;
    private bool hasPosition;

    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>
    /// Whether the press in progress (from its press frame to its release frame) is the hold key's
    /// standing in for the pointer (see <see cref="KeyHold"/>): it goes to the hold target, not to
    /// whatever is under the mouse, and never to a collider.
    /// </summary>
    public bool PressedByKey { get; private set; }

    /// <summary>
    /// Folds the hold key into the sample: when <paramref name="holdOpen"/> and the key was pressed
    /// this frame while the pointer is up, the key takes the pointer until it is let go (the mouse's own
    /// edges wait meanwhile); then the pointer is the mouse's again. The key's edges come from
    /// <paramref name="keys"/>, which has already given each of them a frame, so a let-go and a new press
    /// in one gap are a release and then a press here too.
    /// </summary>
    internal void Apply(PointerSample s, bool holdOpen, KeyboardState keys, KeyCode holdKey)
    {
        if (PressedByKey && !Held && !releaseNextFrame && !pendingPress) PressedByKey = false;
        if (PressedByKey)
        {
            s.Held = keys.IsHeld(holdKey);
            s.WentDown = false;
            s.WentUp = !s.Held;
        }
        else if (holdOpen && keys.PressedThisFrame(holdKey) && !Held && !s.Held && !s.WentDown)
        {
            PressedByKey = true;
            s.Held = true;
            s.WentDown = true;
            s.WentUp = false;
        }
        Apply(s);
    }

    internal void Apply(in PointerSample s)
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        // The first sample has nothing to move from: the position before it was never the pointer's.
        Delta = hasPosition ? s.Position - Position : Vector2.Zero;
        hasPosition = true;
        Position = s.Position;
        if (s.ScreenWidth > 0 && s.ScreenHeight > 0)
        {
            ScreenWidth = s.ScreenWidth;
            ScreenHeight = s.ScreenHeight;
        }

        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            Held = false;
            ReleasedThisFrame = true;
            // A new press in the same gap waits for the next frame too, so each edge gets a frame.
            if (s.WentDown || s.Held) { Held = false; pendingPress = true; pendingHeld = s.Held; }
            return;
        }

        if (pendingPress)
        {
            pendingPress = false;
            Held = true;
            PressedThisFrame = true;
            if (!pendingHeld && !s.Held) releaseNextFrame = true;
            return;
        }

        if (Held)
        {
            if (s.WentUp || !s.Held)
            {
                Held = false;
                ReleasedThisFrame = true;
                // Released and pressed again between two frames: the new press gets the next frame.
                if (s.WentDown || s.Held) { pendingPress = true; pendingHeld = s.Held; }
            }
            return;
        }
        if (s.WentDown || s.Held)
        {
            Held = true;
            PressedThisFrame = true;
            if (!s.Held) releaseNextFrame = true; // pressed and released between two frames
        }
    }

    private bool pendingPress;
    private bool pendingHeld;

    internal void Reset()
    {
        Held = PressedThisFrame = ReleasedThisFrame = releaseNextFrame = pendingPress = PressedByKey = false;
        Delta = Vector2.Zero;
    }
}
