using System.Numerics;
using Brickwork.Engine;
using Raylib_cs;

namespace Brickwork.Desktop;

/// <summary>
/// The pointer from raylib: mouse button 1 or the first touch, converted to the engine's screen space
/// (origin bottom-left). raylib only reports a press by comparing its button state between two event
/// polls, so <see cref="Sample"/> runs after every poll and keeps the edges until the engine reads
/// them: a press and a release seen in one frame both reach the engine (the engine counts the release
/// a frame later). The window size goes with every sample.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private bool wentDown;
    private bool wentUp;
    private bool held;
    private Vector2 position;
    private bool touchHeld;

    /// <summary>Keys the host cares about, latched the same way.</summary>
    public bool FullscreenKeyPressed;
    public bool EscapePressed;

    /// <summary>Size the engine sees: the window in screen pixels.</summary>
    public int Width = 1;
    public int Height = 1;

    /// <summary>Runs right after each raylib event poll.</summary>
    public void Sample()
    {
        Width = Math.Max(1, Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib.GetScreenHeight());
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) wentDown = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) wentUp = true;
        if (touch && !touchHeld) wentDown = true;
        if (!touch && touchHeld) wentUp = true;
        touchHeld = touch;
        held = mouseDown || touch;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        position = Gl.ToEngineScreen(p, Height);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) FullscreenKeyPressed = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) EscapePressed = true;
    }

    /// <summary>Frame phase 3: hands the engine what was seen since the last frame.</summary>
    public void Read(ref PointerSample sample)
    {
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = Width;
        sample.ScreenHeight = Height;
        wentDown = false;
        wentUp = false;
    }
}
