using System.Numerics;
using Brickwork.Engine;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The controller's cursor, drawn over everything while the controller has the pointer
/// (<see cref="Brickwork.Engine.Input.VirtualCursor"/>): a yellow ring with a dark rim round the point A
/// presses, filled orange while it is down. Drawn by the window, not the scene, so a replay of a run
/// played with a controller holds the same objects as the run.
/// </summary>
internal sealed class PadCursorOverlay
{
    /// <summary>The ring's outer radius, as a share of the window's shorter side.</summary>
    public const float Radius = 0.028f;

    private static readonly Color Rim = new(30, 26, 23, 220);
    private static readonly Color Ring = new(255, 217, 51, 255);
    private static readonly Color Pressed = new(255, 140, 51, 200);

    public void Draw(World world, int width, int height)
    {
        if (!world.Cursor.Active) return;
        var p = world.Pointer.Position;
        var at = new Vector2(p.X, height - p.Y);
        float r = MathF.Max(10f, MathF.Min(width, height) * Radius);
        if (world.Pointer.Held) Raylib.DrawCircleV(at, r * 0.7f, Pressed);
        Raylib.DrawRing(at, r * 0.62f, r * 1.08f, 0f, 360f, 40, Rim);
        Raylib.DrawRing(at, r * 0.7f, r, 0f, 360f, 40, Ring);
    }
}
