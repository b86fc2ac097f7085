using System.Numerics;
using Brickwork.Engine.Input;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The pointer from raylib: mouse button 1 or the first touch, converted to the engine's screen space
/// (origin bottom-left). Mouse button edges come from the window system's button callback
/// (<see cref="GlfwButtons"/>) in the order they happened, so even a press and release inside one event
/// poll count: each frame takes at most one press and one release (the engine counts a release that
/// follows its press a frame later) and leaves the rest for the next frames. Without the callback,
/// raylib's view per poll is used: <see cref="Sample"/> runs after every poll and keeps its edges until
/// the engine reads them. The window size goes with every sample.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private bool wentDown;
    private bool wentUp;
    private bool held;
    private Vector2 position;
    private bool touchHeld;
    private bool mouseHeld;
    private bool mouseDown;

    /// <summary>Keys the host itself answers, latched the same way.</summary>
    public bool FullscreenKeyPressed;
    public bool ScreenshotKeyPressed;

    // The game's keys: held at the last poll, and pressed since the last frame (also when let go
    // again within one poll: raylib's queue of pressed keys keeps those).
    private uint keysHeld;
    private uint keysWentDown;

    /// <summary>Size the engine sees: the window in screen pixels.</summary>
    public int Width = 1;
    public int Height = 1;

    /// <summary>Runs right after each raylib event poll.</summary>
    public void Sample()
    {
        Width = Math.Max(1, Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib.GetScreenHeight());
        mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (!GlfwButtons.Hooked)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) wentDown = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) wentUp = true;
            mouseHeld = mouseDown;
        }
        if (touch && !touchHeld) wentDown = true;
        if (!touch && touchHeld) wentUp = true;
        touchHeld = touch;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        position = Gl.ToEngineScreen(p, Height);
        // The queue, not IsKeyPressed: a key pressed and let go within one poll is only there.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) FullscreenKeyPressed = true;
            else if (key == KeyboardKey.F12) ScreenshotKeyPressed = true; // only when GlfwKeys could not take it
            else keysWentDown |= KeyBits.Of(GameKeyOf(key));
        }
        if (GlfwKeys.TakeF12()) ScreenshotKeyPressed = true;
        keysHeld = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) keysHeld |= KeyBits.Of(KeyCode.Escape);
        if (Raylib.IsKeyDown(KeyboardKey.Space)) keysHeld |= KeyBits.Of(KeyCode.Space);
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) keysHeld |= KeyBits.Of(KeyCode.Enter);
    }

    // The keys the game answers to; F11 and F12 are the window's own.
    private static KeyCode GameKeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Enter,
        >= KeyboardKey.F1 and <= KeyboardKey.F10 => KeyCode.F1 + (key - KeyboardKey.F1),
        _ => KeyCode.None,
    };

    /// <summary>Frame phase 3: hands the engine what was seen since the last frame.</summary>
    public void Read(ref PointerSample sample)
    {
        if (GlfwButtons.Hooked) TakeButtonEdges();
        held = mouseHeld || touchHeld;
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = Width;
        sample.ScreenHeight = Height;
        sample.KeysHeld = keysHeld;
        sample.KeysWentDown = keysWentDown;
        keysWentDown = 0;
        wentDown = false;
        wentUp = false;
    }

    // One press and one release at most, in the order they came; an edge that repeats the state is dropped.
    private void TakeButtonEdges()
    {
        bool tookDown = false, tookUp = false;
        while (GlfwButtons.TryPeek(out bool press))
        {
            if (press == mouseHeld) { GlfwButtons.TryTake(out _); continue; }
            if (press ? tookDown : tookUp) break;
            GlfwButtons.TryTake(out _);
            mouseHeld = press;
            if (press) tookDown = wentDown = true;
            else tookUp = wentUp = true;
        }
        // Every edge taken and raylib sees the button up: a release that never came (focus lost mid-press).
        if (mouseHeld && !mouseDown && !GlfwButtons.TryPeek(out _))
        {
            mouseHeld = false;
            wentUp = true;
        }
    }
}
