using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using Brickwork.Game.Shop;

namespace Brickwork.Game.Content.Builders;

/// <summary>Composes a level scene in the shop items the player chose: the yard, the level's lifecycle, its user interface and its construction stage with the stage components on it.</summary>
internal static class LevelSceneBuilder
{
    public static LevelStage Build(LevelLoader levels, LevelDescription level)
    {
        // What the player chose in the shop, as the scene is built: a choice shows from the next level.
        var chosen = ShopLook.ChosenItems();
        level = ShopLook.Dress(level, chosen);
        var camera = YardBuilder.Build(level);

        var manager = new LevelManager
        {
            LevelLoader = levels,
            _timeWaitWin = level.TimeWaitWin,
            _timeWaitLose = level.TimeWaitLose,
        };
        new GameObject("LevelManager").AddComponent(manager);

        var canvas = LevelCanvasBuilder.Build();
        LevelExtrasBuilder.Build(canvas, camera, level);
        var stage = LevelStageBuilder.Build(level, camera, canvas);
        ShopLook.Paint([stage.masterokObj, .. stage.masterokForCement, stage.finalCementAnim.GameObject, .. stage.briks], chosen);
        YardBuilder.BuildProps(stage);
        ReserveStrips(stage.parentCement, level.Wall);
        return stage;
    }

    // Every strip laid on the wall is a copy of a trowel portion, portion k once for each course of more
    // than k bricks: the copies are made with the scene, so that laying a strip allocates nothing.
    private static void ReserveStrips(GameObject parentCement, WallDescription wall)
    {
        for (int k = 0; k < parentCement.ChildCount; k++)
        {
            int n = 0;
            foreach (var course in wall.Courses) if (course.Bricks > k) n++;
            GameObject.ReserveCopies(parentCement.GetChild(k), n);
        }
    }
}
