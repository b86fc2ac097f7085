using System.Numerics;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Input;

/// <summary>
/// The controller as a pointer (frame phase 3, before the edge queue): the left stick moves a cursor
/// over the screen, the d-pad steps it to the next control in that direction, A is the pointer's button
/// (press and hold), B and Start are Esc (back, pause). The pad takes the pointer when it is moved or
/// pressed and gives it back to the mouse when the mouse moves or presses; while it has it, the
/// sample's position is the cursor's. What the queue then makes of it is a plain pointer and keys, so
/// every screen takes the controller as it takes the mouse, and a recording replays it unchanged.
/// </summary>
public sealed class VirtualCursor
{
    /// <summary>Stick deflection read as none.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Screen heights a second at full deflection.</summary>
    public const float Speed = 1.2f;

    private static readonly uint Escapes = GamepadSample.Bit(GamepadButton.B) | GamepadSample.Bit(GamepadButton.Start);
    private static readonly uint Dpad = GamepadSample.Bit(GamepadButton.DpadUp) | GamepadSample.Bit(GamepadButton.DpadDown)
        | GamepadSample.Bit(GamepadButton.DpadLeft) | GamepadSample.Bit(GamepadButton.DpadRight);

    private readonly UiSystem ui;
    private Vector2 position;
    private Vector2 mouse;
    private bool hasMouse;
    private uint buttons;

    internal VirtualCursor(UiSystem ui) => this.ui = ui;

    /// <summary>Whether the controller has the pointer now (the game draws the cursor then).</summary>
    public bool Active { get; private set; }

    /// <summary>Where the cursor is, in screen pixels (origin bottom left).</summary>
    public Vector2 Position => position;

    /// <summary>The cursor's movement a second for a stick deflection, in screen pixels (screen <paramref name="height"/> high).</summary>
    public static Vector2 Velocity(Vector2 stick, float height)
    {
        float m = stick.Length();
        if (m <= DeadZone) return Vector2.Zero;
        float k = MathF.Min(1f, (m - DeadZone) / (1f - DeadZone));
        return stick / m * (k * Speed * height);
    }

    /// <summary>The deflection that moves the cursor by <paramref name="delta"/> in <paramref name="dt"/> seconds, or as far toward it as the stick goes.</summary>
    public static Vector2 StickFor(Vector2 delta, float dt, float height)
    {
        float d = delta.Length();
        if (d < 1e-4f || dt <= 0f || height <= 0f) return Vector2.Zero;
        float k = MathF.Min(1f, d / (dt * Speed * height));
        return delta / d * (DeadZone + k * (1f - DeadZone));
    }

    /// <summary>Folds the sample's controller into its pointer and keys.</summary>
    internal void Fold(ref PointerSample s, Vector2 pointerAt, float dt)
    {
        bool mouseMoved = hasMouse && s.Position != mouse;
        mouse = s.Position;
        hasMouse = true;
        if (mouseMoved || s.WentDown || HasPointerEdge(s.Edges)) Active = false;

        var pad = s.Pad;
        uint now = pad.Connected ? pad.Buttons : 0u;
        uint pressed = now & ~buttons;
        uint released = buttons & ~now;
        buttons = now;
        int w = Math.Max(1, s.ScreenWidth), h = Math.Max(1, s.ScreenHeight);
        var v = pad.Connected ? Velocity(pad.LeftStick, h) : Vector2.Zero;
        if (!Active && (v != Vector2.Zero || pressed != 0))
        {
            Active = true;
            position = pointerAt;
        }
        if (!Active)
        {
            // A let-go the mouse took over from still lets the pad's press go.
            if ((released & GamepadSample.Bit(GamepadButton.A)) != 0 && !s.Held) s.WentUp = true;
            return;
        }

        position += v * dt;
        if ((pressed & Dpad) != 0 && ui.FocusStep(position, DpadDirection(pressed), out var to)) position = to;
        position = Vector2.Clamp(position, Vector2.Zero, new Vector2(w - 1, h - 1));
        s.Position = position;

        uint a = GamepadSample.Bit(GamepadButton.A);
        if ((now & a) != 0) s.Held = true;
        if ((pressed & a) != 0) s.WentDown = true;
        if ((released & a) != 0 && !s.Held) s.WentUp = true;
        uint esc = KeyBits.Of(KeyCode.Escape);
        if ((pressed & Escapes) != 0) s.KeysWentDown |= esc;
        if ((now & Escapes) != 0) s.KeysHeld |= esc;
    }

    private static Vector2 DpadDirection(uint pressed)
    {
        var d = Vector2.Zero;
        if ((pressed & GamepadSample.Bit(GamepadButton.DpadUp)) != 0) d.Y += 1f;
        if ((pressed & GamepadSample.Bit(GamepadButton.DpadDown)) != 0) d.Y -= 1f;
        if ((pressed & GamepadSample.Bit(GamepadButton.DpadRight)) != 0) d.X += 1f;
        if ((pressed & GamepadSample.Bit(GamepadButton.DpadLeft)) != 0) d.X -= 1f;
        return d;
    }

    private static bool HasPointerEdge(in SampleEdges edges)
    {
        for (int i = 0; i < edges.Count; i++) if (edges[i].IsPointer) return true;
        return false;
    }
}
