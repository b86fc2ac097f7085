using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Stages;

/// <summary>A whole level played through the pointer alone, course after course, to the win.</summary>
public class WholeLevelTests
{
    private static readonly string ThreeCourses = StageTests.Wall(1, 3, 2);

    [Fact]
    public void AThreeCourseLevel_PlayedByPointer_IsWon_AndTheNextLevelOpens()
    {
        using var run = new StageRun(ThreeCourses, numLevel: 1, ("Ads:FillRate", "0"));
        var p = run.Player;
        p.MakeMortar(cementFirst: true);
        int[] courses = { 1, 3, 2 };
        int first = 0;
        for (int k = 0; k < courses.Length; k++)
        {
            p.Scoop();
            p.WaitForMarks();
            var bricks = BrikController.mc_this;
            // Exactly the course's marks show, and each waits for its drop.
            for (int i = 0; i < bricks.phantomMasterok.Count; i++)
                Assert.Equal(i >= first && i < first + courses[k], bricks.phantomMasterok[i].ActiveSelf);
            Assert.Equal(courses[k], bricks.countCementPlaec);
            Assert.Equal(k + 1, bricks.numStep);

            p.DragTrowelOverMarks();
            p.SpreadAll();
            Assert.Equal(courses[k], bricks.cements.Count);
            for (int i = 0; i < courses[k]; i++) p.LayBrick();
            p.HammerAll();
            first += courses[k];
        }

        p.Until(() => run.World.Log.Contains("Level Win"), "the win panel");
        Assert.True(CanvasControl.McThis._panelWin!.ActiveSelf);
        Assert.Equal(6, BrikController.mc_this.HammeredBricks);
        p.Tap(StagePlayer.CentreOf(run.World.Find("NextButton")!));
        Assert.Equal(2, run.Stored(PrefKeys.NumLevel));
        p.Until(() => run.World.ActiveSceneName == "Level2" && LevelManager.McThis?.World == run.World, "the next level");
    }

    // Metre-long bricks (found by the level fuzzer): the wall reached over to the bucket, and the trowel,
    // coming in left of the first brick, waited behind the cement sack where no press could take it.
    [Theory]
    [InlineData("""{ "wall": { "brickLength": 1.04, "courses": [ { "bricks": 3 }, { "bricks": 2, "lookX": [true, false] } ] } }""")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 3, "offset": -3 }, { "bricks": 1, "offset": -3 } ] } }""")]
    public void AWallReachingTowardTheBucket_StandsClearOfIt_AndIsWon(string level)
    {
        using var run = new StageRun(level, numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        var bricks = BrikController.mc_this;
        foreach (var ghost in bricks.phantombriks) Assert.True(ghost.Transform.Position.X > -1.3f, $"{ghost.Name} at {ghost.Transform.Position}");
        p.MakeMortar();
        p.PlayCourse(bricks.countBrickAndCementForStep[0]);
        p.PlayCourse(bricks.countBrickAndCementForStep[1]);
        p.Until(() => CanvasControl.McThis._panelWin!.ActiveSelf, "the win panel");
    }
}
