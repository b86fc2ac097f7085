using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// While its object is active, the pointer reaches no collider: a full-screen layer (an ad card, the
/// mediation debugger) that covers the world as well as the game's interface. UI presses are kept off
/// by the layer's own raycast targets; this keeps collider down, drag and enter events off too. A
/// press that began before the layer came up still gets its up, so nothing stays held under it.
/// </summary>
public sealed partial class PointerBlocker : Component
{
    private bool counted;

    internal override void EngineEnable()
    {
        if (counted) return;
        counted = true;
        World.ColliderPointer.pointerBlockers++;
    }

    internal override void EngineDisable()
    {
        if (!counted) return;
        counted = false;
        World.ColliderPointer.pointerBlockers--;
    }

    internal override void EngineAfterCopy() => counted = false;
}
