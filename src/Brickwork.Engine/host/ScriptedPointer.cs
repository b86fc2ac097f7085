using System.Numerics;
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Host;

/// <summary>A pointer that a test or a bot moves: press, move and release at screen points.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private bool held;
    private bool wentDown;
    private bool wentUp;
    private Vector2 position;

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

    public void Read(ref PointerSample sample)
    {
        sample.Position = position;
        sample.Held = held;
        sample.WentDown = wentDown;
        sample.WentUp = wentUp;
        sample.ScreenWidth = ScreenWidth;
        sample.ScreenHeight = ScreenHeight;
        wentDown = wentUp = false;
    }
}
