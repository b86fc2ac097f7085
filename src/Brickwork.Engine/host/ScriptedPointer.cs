using System.Numerics;
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Host;

/// <summary>A pointer (and keyboard) that a test or a bot drives: press, move and release at screen points; press keys.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private bool held;
    private bool wentDown;
    private bool wentUp;
    private Vector2 position;
    private uint keys;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    public bool Held => held;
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

    /// <summary>A key press that the next frame sees.</summary>
    public void PressKey(KeyCode key) => keys |= KeyBits.Of(key);

    public void Read(ref PointerSample sample)
    {
        sample.KeysWentDown = keys;
        keys = 0;
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = ScreenWidth;
        sample.ScreenHeight = ScreenHeight;
        wentDown = wentUp = false;
    }
}
