using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Testing;

/// <summary>The eight stages of a level as the level benchmark and the allocation test count frames (shared by both).</summary>
public static class LevelStages
{
    public static readonly string[] Names = { "choice", "pour", "mix", "scoop", "drop", "spread", "lay", "hammer" };

    /// <summary>The stage a frame belongs to, by the screen that shows; between screens a frame belongs to the stage before (the camera's moves, the win's wait).</summary>
    public static int Of(int previous)
    {
        var c = CanvasControl.McThis;
        if (c.hitBrickUI!.ActiveInHierarchy) return 7;
        if (c.dropcementUI!.ActiveInHierarchy) return 5;
        if (c.selectBrickUI!.ActiveInHierarchy) return 6;
        if (c.giveCementUI!.ActiveInHierarchy) return 3;
        if (LevelController.mc_this.masterokObj!.GetComponent<DragObject>()!.IsWork) return 4;
        if (c.rotateUI!.ActiveInHierarchy) return 2;
        if (c.touchEndHoldUI!.ActiveInHierarchy) return 1;
        if (c.selectWaterCementUI!.ActiveInHierarchy) return 0;
        // The bricks are handed out and carried with no screen of their own, once the last strip is spread;
        // the trowel flies to the wall once it is loaded.
        if (previous == 5) return 6;
        if (previous == 3) return 4;
        return previous;
    }
}
