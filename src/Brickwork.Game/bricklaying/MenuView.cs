using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Level content on the menu's picture: while it shows, the stage camera stands at the menu's view
/// (<see cref="CameraMoveController.menu"/>); when it goes, as the level starts, the camera stands at
/// the first view, just as a level that opens without the menu has it.
/// </summary>
public sealed partial class MenuView : Component
{
    protected override void OnEnable()
    {
        var stage = Singleton<CameraMoveController>.Get();
        if (stage?.menu != null) stage.Hold(stage.menu);
    }

    protected override void OnDisable()
    {
        var stage = Singleton<CameraMoveController>.Get();
        if (stage?.start == null || stage.GameObject.IsDestroyed || !stage.GameObject.ActiveInHierarchy) return;
        stage.Hold(stage.start);
    }
}
