using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Tests.Ui;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Input;

/// <summary>The controller as a pointer: the stick moves a cursor, the d-pad steps between controls, A presses, B and Start are Esc.</summary>
public class VirtualCursorTests
{
    private const float Dt = 1f / 60f;

    private static GamepadSample Pad(Vector2 stick = default, params GamepadButton[] down)
    {
        var pad = new GamepadSample { Connected = true, LeftStick = stick };
        foreach (var b in down) pad.Buttons |= GamepadSample.Bit(b);
        return pad;
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)] // inside the dead zone: still
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(0.8f, 0.8f, 1f)] // past full deflection diagonally: no faster than full
    public void TheStick_MovesTheCursor_PastTheDeadZone_UpToFullSpeed(float x, float y, float fraction)
    {
        var v = VirtualCursor.Velocity(new Vector2(x, y), 1000f);
        Assert.Equal(fraction * VirtualCursor.Speed * 1000f, v.Length(), 2);
        if (fraction > 0) VectorAssert.Near(Vector2.Normalize(new Vector2(x, y)), Vector2.Normalize(v), 1e-4f);
    }

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 19f)]
    [InlineData(500f, 500f)] // too far for one frame: full deflection that way
    public void StickFor_GivesTheDeflectionThatCoversADelta_OrGoesAsFarAsItCan(float dx, float dy)
    {
        var delta = new Vector2(dx, dy);
        var moved = VirtualCursor.Velocity(VirtualCursor.StickFor(delta, Dt, 1280f), 1280f) * Dt;
        float most = VirtualCursor.Speed * 1280f * Dt;
        if (delta.Length() <= most) VectorAssert.Near(delta, moved, 1e-2f);
        else
        {
            Assert.Equal(most, moved.Length(), 2);
            VectorAssert.Near(Vector2.Normalize(delta), Vector2.Normalize(moved), 1e-4f);
        }
    }

    [Fact]
    public void TheStickAndA_PressWhatTheCursorIsOver_BAndStartAreEscape_AndTheMouseTakesThePointerBack()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var button = UiFixture.Panel("target", ui.Root, new(300, 0), new(200, 200));
        button.GameObject.AddComponent(new PointerProbe { Id = "target", Journal = journal });
        var host = ui.Host;
        host.MoveTo(new Vector2(540, 960)); // the mouse rests in the middle
        host.Frame();

        // Full right for as long as it takes to cover 300 pixels.
        var start = ui.World.Pointer.Position;
        int frames = 0;
        while (ui.World.Pointer.Position.X < start.X + 300f && frames++ < 200)
        {
            host.Pointer.Pad = Pad(new Vector2(1f, 0f));
            host.Frame();
        }
        Assert.True(ui.World.Cursor.Active);
        Assert.InRange(frames, 8, 9); // 1.2 screen heights a second: 38 px a frame on 1920
        Assert.Equal(start.Y, ui.World.Pointer.Position.Y);

        host.Pointer.Pad = Pad(default, GamepadButton.A);
        host.Frame();
        Assert.True(Pointer.PressedThisFrame);
        host.RunFrames(10);
        Assert.True(Pointer.Held);
        host.Pointer.Pad = Pad();
        host.Frame();
        Assert.True(Pointer.ReleasedThisFrame);
        Assert.Equal(new[] { "target.down", "target.up", "target.click" }, journal);

        foreach (var b in new[] { GamepadButton.B, GamepadButton.Start })
        {
            host.Pointer.Pad = Pad(default, b);
            host.Frame();
            Assert.True(Keyboard.PressedThisFrame(KeyCode.Escape), b.ToString());
            host.Pointer.Pad = Pad();
            host.Frame();
            Assert.False(Keyboard.IsHeld(KeyCode.Escape));
        }

        // The mouse moves: the pointer is the mouse's again, the pad's resting stick changes nothing.
        host.MoveTo(new Vector2(100, 100));
        host.Frame();
        Assert.False(ui.World.Cursor.Active);
        Assert.Equal(new Vector2(100, 100), ui.World.Pointer.Position);

        // A pad unplugged moves nothing.
        host.Pointer.Pad = new GamepadSample { LeftStick = new Vector2(1f, 0f), Buttons = GamepadSample.Bit(GamepadButton.A) };
        host.RunFrames(5);
        Assert.Equal(new Vector2(100, 100), ui.World.Pointer.Position);
        Assert.False(Pointer.Held);
    }

    [Fact]
    public void TheDpad_StepsToTheNextReachableControl_ThatWay()
    {
        using var ui = new UiFixture();
        var left = UiFixture.Button("left", ui.Root, new(-300, 0), new(160, 100));
        var middle = UiFixture.Button("middle", ui.Root, new(0, 0), new(160, 100));
        var right = UiFixture.Button("right", ui.Root, new(300, 0), new(160, 100));
        var below = UiFixture.Button("below", ui.Root, new(0, -400), new(160, 100));
        UiFixture.Button("hidden", ui.Root, new(300, 400), new(160, 100));
        UiFixture.Panel("cover", ui.Root, new(300, 400), new(300, 300)); // over it: a press there cannot reach it
        var off = UiFixture.Button("off", ui.Root, new(-300, -400), new(160, 100));
        off.Interactable = false;
        var host = ui.Host;
        host.MoveTo(new Vector2(100, 960));
        host.Frame();

        Vector2 CentreOf(Button b) => b.GetComponent<UiRect>()!.ScreenRect.Center;
        void Step(GamepadButton d, Button expected)
        {
            host.Pointer.Pad = Pad(default, d);
            host.Frame();
            host.Pointer.Pad = Pad();
            host.Frame();
            VectorAssert.Near(CentreOf(expected), ui.World.Pointer.Position, 0.01f);
        }

        Step(GamepadButton.DpadRight, left);
        Step(GamepadButton.DpadRight, middle);
        Step(GamepadButton.DpadRight, right);
        Step(GamepadButton.DpadRight, right); // nothing further: it stays
        Step(GamepadButton.DpadUp, right); // only the covered one up there
        Step(GamepadButton.DpadDown, below);
        Step(GamepadButton.DpadLeft, left); // past the nearer one that takes no presses
        Step(GamepadButton.DpadUp, left); // the covered one is the only control up there
        Step(GamepadButton.DpadRight, middle);
    }
}
