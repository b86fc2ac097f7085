using System.Numerics;
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Host;

/// <summary>A pointer (and keyboard) that a test or a bot drives: press, move and release at screen points; press, hold and let go of keys.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private bool held;
    private bool wentDown;
    private bool wentUp;
    private Vector2 position;
    private uint keysHeld;
    private uint keysWentDown;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    public bool Held => held;

    /// <summary>The controller the next frames read (a test's injected gamepad); default: none connected.</summary>
    public GamepadSample Pad;
    public Vector2 Position => position;

    public void Press(Vector2 at)
    {
        position = at;
        if (!held) wentDown = true;
        held = true;
    }

    public void MoveTo(Vector2 to) => position = to;

    public void Release()
    {
        if (held) wentUp = true;
        held = false;
    }

    /// <summary>A key tapped: down and up again before the next frame, which sees it pressed (and the one after released). On a key held down it is a let-go and a new press.</summary>
    public void PressKey(KeyCode key) => keysWentDown |= KeyBits.Of(key);

    /// <summary>A key held down from the next frame until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key)
    {
        uint bit = KeyBits.Of(key);
        keysWentDown |= bit & ~keysHeld;
        keysHeld |= bit;
    }

    public void KeyUp(KeyCode key) => keysHeld &= ~KeyBits.Of(key);

    public void Read(ref PointerSample sample)
    {
        sample.KeysHeld = keysHeld;
        sample.KeysWentDown = keysWentDown;
        keysWentDown = 0;
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = ScreenWidth;
        sample.ScreenHeight = ScreenHeight;
        sample.Pad = Pad;
        wentDown = wentUp = false;
    }
}
