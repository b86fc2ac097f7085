using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>Composes a level scene: the yard, the level's lifecycle, its user interface and its construction stage with the stage components on it.</summary>
internal static class LevelSceneBuilder
{
    public static LevelStage Build(LevelLoader levels, LevelDescription level)
    {
        var camera = YardBuilder.Build(level);

        var manager = new LevelManager
        {
            LevelLoader = levels,
            _timeWaitWin = level.TimeWaitWin,
            _timeWaitLose = level.TimeWaitLose,
        };
        new GameObject("LevelManager").AddComponent(manager);

        var canvas = LevelCanvasBuilder.Build();
        LevelExtrasBuilder.Build(canvas, camera, WinCoins.CoinsFor(level.Wall.BrickCount));
        var stage = LevelStageBuilder.Build(level, camera, canvas);
        StageComponents.Attach(stage);
        return stage;
    }
}
