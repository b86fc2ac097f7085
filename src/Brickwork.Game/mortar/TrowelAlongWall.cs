using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Level content on the trowel, after its <see cref="DragObject"/>: the trowel runs along its line
/// over the course (only x follows the pointer), and here it is kept where the finger is seen on that
/// line — the point of the line nearest the pointer's line of sight, plus where on the trowel the
/// finger took it. From a view square to the wall that is where the drag's own plane puts it; from a
/// view turned toward the wall (a tall wall's bucket view) the plane would carry the trowel only part
/// of the way the finger goes, and the marks at the far end of a course would lie beyond the screen's edge.
/// </summary>
internal sealed partial class TrowelAlongWall : Component
{
    private float grabOffset;
    private bool grabbed;

    protected override void OnMouseDown()
    {
        grabbed = AlongLine(out float x);
        grabOffset = grabbed ? Transform.Position.X - x : 0;
    }

    protected override void OnMouseDrag()
    {
        var drag = GetComponent<DragObject>();
        if (!grabbed || drag == null || !drag.IsWork || drag.localPos || !AlongLine(out float x)) return;
        x += grabOffset;
        if (drag.LimitLeft) x = Math.Clamp(x, drag.left, drag.right);
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    // Where along x the pointer's line of sight passes nearest the trowel's line (y and z as they are).
    private bool AlongLine(out float x)
    {
        x = 0;
        var camera = Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(Pointer.Position);
        var p = Transform.Position;
        var w = ray.Origin - new Vector3(0, p.Y, p.Z);
        var u = ray.Direction;
        float a = Vector3.Dot(u, u), b = u.X, d = Vector3.Dot(u, w), e = w.X;
        float denominator = a - b * b;
        if (denominator < 1e-6f) return false;
        x = (a * e - b * d) / denominator;
        return true;
    }
}
