using System.Numerics;

namespace Brickwork.Engine.Input;

/// <summary>The pointer of the world being stepped on this thread.</summary>
public static class Pointer
{
    private static PointerState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Pointer;

    public static bool Held => S.Held;
    public static bool PressedThisFrame => S.PressedThisFrame;
    public static bool ReleasedThisFrame => S.ReleasedThisFrame;

    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public static Vector2 Position => S.Position;

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public static Vector2 Delta => S.Delta;
}
