using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>The brick-pick screen: each time it opens, it hands the next brick to the player and closes.</summary>
public sealed partial class SelectBrick : Component
{
    /// <summary>Every brick handed out, in order (a record; nothing reads it).</summary>
    public List<GameObject> bricks = new();

    private readonly Action addBrick;

    public SelectBrick() => addBrick = AddBrick;

    protected override void OnEnable() => GetBrick();

    // Not inside the activation: the screen may be reopened from within a brick's release.
    public void GetBrick() => Invoke(nameof(AddBrick), addBrick, 0f);

    public void AddBrick()
    {
        var controller = BrikController.mc_this;
        controller.endmove = controller.ActiveDragBrickCall;
        bricks.Add(controller.MoveBrickInPosBrick());
        GameObject.SetActive(false);
    }
}
