using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Level content on the spreading trowel's rig: while the spreading screen is open the rig sits on the
/// strip being spread — the one the finger went down on, else the one to spread next, else the middle
/// of the course's bed — turned to the world's axes, so the trowel presses the mortar it spreads on
/// every course and from every view. Runs after the frame's stage logic, as the trowel's
/// <see cref="ShowWhileActive"/> does.
/// </summary>
public sealed partial class SpreadRigOnStrip : Component
{
    public GameObject? Screen;

    /// <summary>Per course, bottom first: the middle of its bed, where the strips' trowel travels.</summary>
    public Vector3[] Beds = [];

    private CementSwipeController? pressed;

    protected override void LateUpdate()
    {
        if (Screen == null || !Screen.ActiveInHierarchy)
        {
            pressed = null;
            return;
        }
        var down = World.Current!.ColliderPointer.PressedObject;
        var strip = down == null ? null : down.GetComponent<CementSwipeController>();
        if (strip != null) pressed = strip;
        if (pressed != null && pressed.ok) pressed = null;
        var on = pressed != null ? pressed.GameObject : NextStripOutline.NextStrip();

        int course = Math.Clamp(BrikController.mc_this.numStep, 1, Math.Max(1, Beds.Length));
        if (Beds.Length == 0) return;
        var bed = Beds[course - 1];
        var at = on == null ? bed : new Vector3(on.Transform.Position.X, bed.Y, on.Transform.Position.Z);
        Transform.SetPositionAndRotation(at, Quaternion.Identity);
    }
}
