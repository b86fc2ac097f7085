using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;

namespace Brickwork.Testing;

/// <summary>
/// The headless host played with a controller alone: the hand's moves steer the left stick so the
/// game's cursor goes where the hand goes (as fast as the stick lets it), a press travels there first
/// and then holds A. The scripted mouse never moves and never presses.
/// </summary>
public sealed class PadStageHost(HeadlessHost host) : IStageHost
{
    private const int MaxTravelFrames = 600;

    private Vector2 target = new(float.NaN);
    private bool pressPending;
    private uint buttons;

    public float Step => host.Step;
    public Vector2 ScreenSize => new(host.Pointer.ScreenWidth, host.Pointer.ScreenHeight);
    public Vector2 Position => host.World.Pointer.Position;
    public bool Held => (buttons & GamepadSample.Bit(GamepadButton.A)) != 0 || pressPending;

    /// <summary>Frames run so far (the travel before a press included).</summary>
    public int Frames { get; private set; }

    public void Press(Vector2 at)
    {
        target = at;
        pressPending = true;
    }

    public void MoveTo(Vector2 at) => target = at;

    public void Release()
    {
        pressPending = false;
        buttons &= ~GamepadSample.Bit(GamepadButton.A);
    }

    /// <summary>Presses <paramref name="button"/> for a frame and lets it go for another.</summary>
    public void Tap(GamepadButton button)
    {
        buttons |= GamepadSample.Bit(button);
        Frame();
        buttons &= ~GamepadSample.Bit(button);
        Frame();
    }

    public void Frame()
    {
        if (pressPending)
        {
            for (int i = 0; i < MaxTravelFrames && Vector2.Distance(Position, target) > 0.5f; i++) Run();
            buttons |= GamepadSample.Bit(GamepadButton.A);
            pressPending = false;
        }
        Run();
    }

    public Vector2 ScreenOf(Vector3 world) => host.ScreenOf(world);

    private void Run()
    {
        var stick = float.IsNaN(target.X) ? Vector2.Zero : VirtualCursor.StickFor(target - Position, host.Step, ScreenSize.Y);
        host.Pointer.Pad = new GamepadSample { Connected = true, LeftStick = stick, Buttons = buttons };
        host.Frame();
        Frames++;
    }
}
