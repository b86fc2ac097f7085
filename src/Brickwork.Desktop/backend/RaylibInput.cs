using Brickwork.Engine.Input;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The pointer and the keys from raylib: mouse button 1 or the first touch, converted to the engine's
/// screen space (origin bottom-left). The mouse button's and the keys' edges come from the window
/// system's callbacks (<see cref="GlfwButtons"/>, <see cref="GlfwKeys"/>) in the order they happened,
/// all of them, even a press and release inside one event poll: the sample hands them on
/// (<see cref="PointerSample.Edges"/>) and the engine's <see cref="EdgeQueue"/> gives each a frame.
/// Without a callback, raylib's view per poll is used: <see cref="Sample"/> runs after every poll and
/// keeps its edges until the engine reads them. The levels at the last poll (held now) and the window
/// size go with every sample.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private bool wentDown;
    private bool wentUp;
    private bool held;
    private System.Numerics.Vector2 position;
    private bool touchHeld;

    /// <summary>Keys the host itself answers, latched the same way.</summary>
    public bool FullscreenKeyPressed;
    public bool ScreenshotKeyPressed;

    // The game's keys: held at the last poll, and (without the key callback) pressed since the last
    // frame, also when let go again within one poll: raylib's queue of pressed keys keeps those.
    private uint keysHeld;
    private uint keysWentDown;
    private GamepadSample pad;

    // The engine's controller buttons and raylib's, in the engine's order.
    private static readonly (Brickwork.Engine.Input.GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (Brickwork.Engine.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Brickwork.Engine.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Brickwork.Engine.Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (Brickwork.Engine.Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Brickwork.Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Brickwork.Engine.Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Brickwork.Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Brickwork.Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Brickwork.Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Brickwork.Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Brickwork.Engine.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Brickwork.Engine.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    };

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
        if (!GlfwButtons.Hooked)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) wentDown = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) wentUp = true;
        }
        if (touch && !touchHeld) wentDown = true;
        if (!touch && touchHeld) wentUp = true;
        touchHeld = touch;
        held = mouseDown || touch;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        position = Gl.ToEngineScreen(p, Height);
        // The queue, not IsKeyPressed: a key pressed and let go within one poll is only there.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) FullscreenKeyPressed = true;
            else if (key == KeyboardKey.F12) ScreenshotKeyPressed = true; // only when GlfwKeys could not take it
            else if (!GlfwKeys.Hooked) keysWentDown |= KeyBits.Of(GameKeyOf(key));
        }
        if (GlfwKeys.TakeF12()) ScreenshotKeyPressed = true;
        keysHeld = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) keysHeld |= KeyBits.Of(KeyCode.Escape);
        if (Raylib.IsKeyDown(KeyboardKey.Space)) keysHeld |= KeyBits.Of(KeyCode.Space);
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) keysHeld |= KeyBits.Of(KeyCode.Enter);
        SamplePad();
    }

    // The first controller: its left stick (y up, as the engine's screen) and its buttons down now.
    private void SamplePad()
    {
        pad = default;
        if (!Raylib.IsGamepadAvailable(0)) return;
        pad.Connected = true;
        pad.LeftStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (engine, raylib) in PadButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, raylib)) pad.Buttons |= GamepadSample.Bit(engine);
        }
    }

    /// <summary>The keys the game answers to; F11 and F12 are the window's own.</summary>
    internal static KeyCode GameKeyOf(KeyboardKey key) => key switch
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
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = Width;
        sample.ScreenHeight = Height;
        sample.KeysHeld = keysHeld;
        sample.KeysWentDown = keysWentDown;
        sample.Pad = pad;
        WindowEdges.MoveTo(ref sample.Edges);
        keysWentDown = 0;
        wentDown = false;
        wentUp = false;
    }
}
