using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>
/// What an input source saw since the last frame: the primary pointer (mouse button 1 or the first
/// touch) in screen pixels with the origin at the bottom left, whether it is down now, whether it went
/// down or up in between, the keys likewise, and the screen size. A source that sees every edge as it
/// comes (the window) hands them in order in <see cref="Edges"/> instead of the went-down and went-up
/// flags; the frame takes both through the one <see cref="EdgeQueue"/>.
/// </summary>
public struct PointerSample
{
    public Vector2 Position;
    public bool Held;
    public bool WentDown;
    public bool WentUp;
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>The keys that went down since the last frame, one bit each (<see cref="KeyBits.Of"/>).</summary>
    public uint KeysWentDown;

    /// <summary>The keys down now, one bit each.</summary>
    public uint KeysHeld;

    /// <summary>The pointer's and the keys' edges since the last frame in the order they happened, where the source knows it.</summary>
    public SampleEdges Edges;

    /// <summary>The controller at the source's last poll; frame phase 3 folds it into the pointer and the keys (<see cref="VirtualCursor"/>).</summary>
    public GamepadSample Pad;
}
