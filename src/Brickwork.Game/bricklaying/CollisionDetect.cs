using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// The contact relay on the trowel and on each brick: touching a target trigger records what was
/// touched, stores the next step of the sequence in <see cref="BrikController.endmove"/> and raises
/// <see cref="eventEnd"/>. Each target serves one contact: it is hidden at once.
/// </summary>
public sealed partial class CollisionDetect : Component, ITriggerHandler
{
    public SceneEvent eventEnd = new();

    public void OnTriggerEnter(BoxCollider other)
    {
        if (!other.GameObject.CompareTag("ColisionDetect")) return;
        other.GameObject.SetActive(false);
        var bricks = BrikController.mc_this;
        if (GameObject.CompareTag("Masterok"))
        {
            var mark = other.GameObject.Parent!;
            bricks.nameCollizion = mark.Name;
            // Before the drop: the drop copies the portion with this field.
            LevelController.mc_this.selectedCement!.GetComponent<CementSwipeController>()!.greenZone = mark;
            bricks.endmove = bricks.DropMasterokCall;
            eventEnd.Invoke();
        }
        else if (GameObject.CompareTag("Brick"))
        {
            bricks.endmove = bricks.DropBrickInPhantomBrickCall;
            eventEnd.Invoke();
            LevelController.mc_this.EnableEmoji();
            GetComponent<BoxCollider>()!.Enabled = false;
            var brick = GameObject.Parent!;
            brick.GetComponent<BoxCollider>()!.Enabled = false;
            brick.GetComponent<DragObject>()!.IsWork = false;
        }
    }
}
