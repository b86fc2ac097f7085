using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Mortar;

/// <summary>
/// One cement piece of the wall touch selection: swept over with the pointer held, or pressed on (a
/// press is how a mouse comes onto a piece already under it, as a finger's touch-down does), it joins
/// the pick; bumping into a wall tagged "WallCement" reports once and switches its collider off for good.
/// </summary>
public sealed partial class TouchCementController : Component, ICollisionHandler
{
    public const string WallTag = "WallCement";

    public void OnCollisionEnter(BoxCollider other)
    {
        if (!other.GameObject.CompareTag(WallTag)) return;
        CementMainController.mc_this.TouchWall(GameObject);
        var own = GetComponent<BoxCollider>();
        if (own != null) own.Enabled = false;
    }

    protected override void OnMouseEnter()
    {
        // A press that lands here enters as well: the press has already picked the piece.
        if (Pointer.Held && !Pointer.PressedThisFrame) CementMainController.mc_this.SelectTransform(GameObject);
    }

    protected override void OnMouseDown() => CementMainController.mc_this.SelectTransform(GameObject);
}
