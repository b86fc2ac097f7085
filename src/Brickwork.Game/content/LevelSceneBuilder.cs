using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>Composes a level scene: the yard, the level's lifecycle and its user interface.</summary>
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

        var canvas = LevelCanvasBuilder.Build();
        LevelExtrasBuilder.Build(canvas, camera, WinCoins.CoinsFor(0));
    }
}
