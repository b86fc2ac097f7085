using System.Numerics;

namespace Brickwork.Engine;

/// <summary>
/// What an input source saw since the last frame: the primary pointer (mouse button 1 or the first
/// touch) in screen pixels with the origin at the bottom left, whether it is down now, whether it went
/// down or up in between, and the screen size.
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

    /// <summary>Marks <paramref name="key"/> as gone down since the last frame.</summary>
    public void PressKey(KeyCode key) => KeysWentDown |= KeyBits.Of(key);
}

/// <summary>Feeds the world its pointer and keys once per frame (the window, or a test's script).</summary>
public interface IInputSource
{
    void Read(ref PointerSample sample);
}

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
        Held = PressedThisFrame = ReleasedThisFrame = releaseNextFrame = pendingPress = false;
        Delta = Vector2.Zero;
    }
}

/// <summary>The pointer of the world being stepped on this thread.</summary>
public static class Pointer
{
    private static PointerState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Pointer;

    public static bool Held => S.Held;
    public static bool PressedThisFrame => S.PressedThisFrame;
    public static bool ReleasedThisFrame => S.ReleasedThisFrame;

    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public static Vector2 Position => S.Position;

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public static Vector2 Delta => S.Delta;
}

/// <summary>The screen (window) size in pixels.</summary>
public static class Screen
{
    private static PointerState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Pointer;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
}
