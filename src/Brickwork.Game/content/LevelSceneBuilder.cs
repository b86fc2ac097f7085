using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// Composes a level scene: the yard, the level's lifecycle, the stage objects built from the level's
/// description with the bricklaying singletons over them, and the user interface with its stage screens.
/// </summary>
internal static class LevelSceneBuilder
{
    public static void Build(LevelLoader levels, LevelDescription level)
    {
        var camera = YardBuilder.Build(level);

        var manager = new LevelManager
        {
            LevelLoader = levels,
            _timeWaitWin = level.TimeWaitWin,
            _timeWaitLose = level.TimeWaitLose,
        };
        new GameObject("LevelManager").AddComponent(manager);

        var wall = new WallLayout(level.Wall);
        var roster = new LevelController();
        var bricks = new BrikController();
        BucketBuilder.Build(roster, level.Stages);
        TrowelBuilder.Build(wall, roster, bricks);
        WallBuilder.Build(wall, bricks, level.Stages);
        CameraAnchorBuilder.Build(wall, level.Stages, camera);
        CelebrationBuilder.Build(wall, roster);
        var controllers = new GameObject("Bricklaying");
        controllers.AddComponent(roster);
        controllers.AddComponent(bricks);

        var canvas = LevelCanvasBuilder.Build();
        StageScreensBuilder.Build(canvas, level.Stages);
    }
}
