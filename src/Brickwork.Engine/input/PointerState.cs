using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>
/// The pointer as the game sees it during one frame, taken from the <see cref="EdgeQueue"/>: each
/// press and each release has a frame of its own, so a press and a release that both happened between
/// two frames are not lost: the press counts this frame, the release the next.
/// </summary>
public sealed class PointerState
{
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
    /// Hold as a toggle: on the hold screens (see <see cref="KeyHold"/>) a press there, of the pointer
    /// or of the hold key, holds on after it is let go, until the next press of either (which is that
    /// and nothing else: it presses nothing) or until the hold screen closes. Off: a hold lasts as long
    /// as the press.
    /// </summary>
    public bool HoldLatches { get; set; }

    /// <summary>Whether a press is holding on by <see cref="HoldLatches"/> now.</summary>
    public bool Latched { get; private set; }

    // The press that ended a latched hold, passed over until it is let go.
    private bool swallowing;

    /// <summary>
    /// The frame's pointer, with the hold key folded in: when <paramref name="holdOpen"/> and the key
    /// was pressed this frame while the pointer is up, the key takes the pointer until it is let go (the
    /// mouse's own edges are passed over meanwhile); then the pointer is the mouse's again. The key's
    /// edges come from <paramref name="keys"/>, which the same queue gave a frame each, so a let-go and a
    /// new press in one gap are a release and then a press here too. With <see cref="HoldLatches"/>, a
    /// press of the key, or one of the pointer that lands on the hold screen (<paramref name="pressOnHold"/>),
    /// latches.
    /// </summary>
    internal void Apply(in PointerSample frame, bool holdOpen, KeyboardState keys, KeyCode holdKey, bool pressOnHold = false)
    {
        if (PressedByKey && !Held) PressedByKey = false;
        if (!HoldLatches) Latched = swallowing = false;
        bool held;
        if (Latched)
        {
            held = holdOpen && !frame.WentDown && !keys.PressedThisFrame(holdKey);
            if (!held)
            {
                Latched = false;
                swallowing = frame.Held;
            }
        }
        else if (swallowing)
        {
            swallowing = frame.Held;
            held = false;
        }
        else if (PressedByKey) held = keys.IsHeld(holdKey);
        else if (holdOpen && keys.PressedThisFrame(holdKey) && !Held && !frame.Held)
        {
            PressedByKey = true;
            Latched = HoldLatches;
            held = true;
        }
        else
        {
            held = frame.Held;
            if (pressOnHold && HoldLatches && held && !Held) Latched = true;
        }
        Follow(frame, held);
    }

    /// <summary>The frame's pointer, the mouse's alone (<see cref="EdgeQueue.Frame"/>).</summary>
    internal void Apply(in PointerSample frame) => Follow(frame, frame.Held);

    private void Follow(in PointerSample frame, bool held)
    {
        // The first sample has nothing to move from: the position before it was never the pointer's.
        Delta = hasPosition ? frame.Position - Position : Vector2.Zero;
        hasPosition = true;
        Position = frame.Position;
        if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            ScreenWidth = frame.ScreenWidth;
            ScreenHeight = frame.ScreenHeight;
        }
        PressedThisFrame = held && !Held;
        ReleasedThisFrame = !held && Held;
        Held = held;
    }
}
