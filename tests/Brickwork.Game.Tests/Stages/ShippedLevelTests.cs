/*
 * Plays the shipped levels in a headless run, one test case per level number. The stored number
 * selects the scene, and a StagePlayer then mixes mortar and works through the courses listed in
 * that level's description until the win panel shows.
 */
using Brickwork.Engine.Storage;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Every shipped level, as the game loads it, played through the pointer alone to its win.</summary>
public class ShippedLevelTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        int n = BrickworkGame.LoadContent().Levels.NameScene.Count;
        for (int i = 1; i <= n; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AShippedLevel_IsWonThroughThePointer_WithoutAContentFault(int level)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        Prefs.SetInt(PrefKeys.NumLevel, level);
        run.UntilLevelScene();
        var levels = BrickworkGame.LoadContent();
        // Level numbers start at 1 but the list is indexed from 0, so level 1 reads entry 0.
        string name = levels.Levels.NameScene[level - 1];
        Assert.Equal(name, run.World.ActiveSceneName);
        if (run.Canvas._panelMenu!.ActiveSelf) run.Tap("StartButton");
        var p = new StagePlayer(run.Host);
        // Even levels pour cement first and odd ones water, so neighbouring levels exercise both
        // orders.
        p.MakeMortar(cementFirst: level % 2 == 0);
        foreach (var course in levels.Descriptions[name].Wall.Courses) p.PlayCourse(course.Bricks);
        p.Until(() => run.Canvas._panelWin!.ActiveSelf, "the win panel");
        Assert.Equal(levels.Descriptions[name].Wall.BrickCount, BrikController.mc_this.HammeredBricks);
        Assert.Equal(0, run.World.Log.ContentErrorCount);
    }
}
