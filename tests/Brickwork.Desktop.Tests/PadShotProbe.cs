using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Input;
using Brickwork.Engine.Storage;
using Brickwork.Game;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The controller's cursor in the real window, for a machine without a virtual input device: the
/// window's own input with a controller's state laid over it (as the window would read one), the
/// d-pad stepping up four times from where the mouse rests (onto the control nearest that way), then
/// A held; writes SHOT (the cursor there, pressed) and prints "cursor=X,Y active=…". Run as a child
/// process: "pad-shot SHOT".
/// </summary>
internal static class PadShotProbe
{
    private sealed class WithPad(IInputSource? window) : IInputSource
    {
        public GamepadSample Pad = new() { Connected = true };

        public void Read(ref PointerSample sample)
        {
            window?.Read(ref sample);
            sample.Pad = Pad;
        }
    }

    public static int Run(string shot)
    {
        using var data = new TempFolder();
        var world = new World();
        world.Log.AddSink(new StderrLogSink());
        GameServices.Install(world, data.Path, 1);
        BrickworkGame.Install(world, BrickworkGame.LoadContent());
        using var window = new WindowHost(world) { FixedDt = 1f / 60f };
        using var entered = world.Enter();
        window.Open(WindowHost.PreferredWidth, WindowHost.PreferredHeight, fullscreen: false, noAudio: true);
        var pad = new WithPad(world.Input);
        world.Input = pad;
        for (int i = 0; i < 90; i++) window.StepFrame();
        for (int step = 0; step < 4; step++)
        {
            pad.Pad.Buttons = GamepadSample.Bit(GamepadButton.DpadUp);
            window.StepFrame();
            pad.Pad.Buttons = 0;
            window.StepFrame();
        }
        pad.Pad.Buttons = GamepadSample.Bit(GamepadButton.A);
        window.StepFrame();
        window.StepFrame(shot);
        var at = world.Pointer.Position;
        Console.WriteLine(FormattableString.Invariant($"cursor={at.X:F0},{at.Y:F0} active={world.Cursor.Active}"));
        return world.Cursor.Active ? 0 : 1;
    }
}
