using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// Shows the spreading trowel only while strips are being spread, and keeps its rail at the height of
/// the course being spread (the trowel's travel is centred on the rail).
/// </summary>
internal sealed class SpreadRail : Component
{
    public GameObject? trowel;
    internal WallLayout? wall;

    protected override void LateUpdate()
    {
        var screen = CanvasControl.McThis?.dropcementUI;
        bool spreading = screen != null && screen.ActiveInHierarchy;
        if (trowel != null && trowel.ActiveSelf != spreading) trowel.SetActive(spreading);
        if (!spreading || wall == null) return;
        int course = BrikController.mc_this.numStep - 1;
        if (course < 0) return;
        var p = Transform.Position;
        float y = wall.BedOf(course) + 0.09f;
        if (p.Y != y) Transform.Position = new System.Numerics.Vector3(p.X, y, p.Z);
    }
}
