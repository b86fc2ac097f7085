using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>
/// The first controller as the input source saw it at its last poll: whether one is there, its left
/// stick (each axis −1..1, y up) and the buttons down now, one bit each (<see cref="Bit"/>).
/// </summary>
public struct GamepadSample
{
    public bool Connected;
    public Vector2 LeftStick;
    public uint Buttons;

    public static uint Bit(GamepadButton button) => 1u << (int)button;

    public readonly bool IsDown(GamepadButton button) => (Buttons & Bit(button)) != 0;
}
