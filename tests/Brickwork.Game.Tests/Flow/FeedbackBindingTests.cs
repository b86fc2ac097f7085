/*
 * Checks that praise and hints follow the stage screens of the level's canvas. Started launches
 * the game at a chosen level, and the tests then switch the screens on and off directly instead of
 * playing the stages. Opening a screen may show a hint, and closing one may show praise; what
 * appeared is read from the canvas, the stored values and the number of children shown.
 */
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Flow;

/// <summary>Where the level binds its praise and hints: the stage screens opening and closing.</summary>
public class FeedbackBindingTests
{
    /// <summary>
    /// Stores the level before pressing StartButton, because the hints depend on it. The caller
    /// owns the run and must dispose of it.
    /// </summary>
    private static GameRun Started(int level)
    {
        var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        Prefs.SetInt(PrefKeys.NumLevel, level);
        run.Tap("StartButton");
        return run;
    }

    /// <summary>
    /// Counts direct children by their own flag, so the result doesn't depend on whether the group
    /// itself is on screen.
    /// </summary>
    private static int Shown(GameObject group)
    {
        int n = 0;
        for (int i = 0; i < group.ChildCount; i++) if (group.GetChild(i).ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void TheCanvasHoldsTheRealPraiseAndTutorial()
    {
        using var run = Started(1);
        Assert.NotNull(run.Canvas.ScWow);
        Assert.NotNull(run.Canvas.ScTutorial);
        Assert.Equal(FeedbackBuilder.SmallWords.Length, run.Canvas.ScWow!.ListSmallWow.Count);
        Assert.Equal(FeedbackBuilder.BigWords.Length, run.Canvas.ScWow.ListBigWow.Count);
        Assert.Equal(0, Shown(run.World.Find("Praise")!));
        Assert.Equal(0, Shown(run.World.Find("Tutorial")!));
    }

    [Fact]
    public void OnLevelOne_ThePouringScreenShowsHintOne_AndTheSpreadingScreenHintTwo_OncePerDevice()
    {
        using var run = Started(1);
        var tutorial = run.Canvas.ScTutorial!;
        run.Canvas.touchEndHoldUI!.SetActive(true);
        Assert.True(tutorial._tutor1!.ActiveSelf);
        Assert.Equal(1, run.Stored(PrefKeys.Tutor1));
        run.Canvas.touchEndHoldUI.SetActive(false);
        // The hint goes by itself with time, so the next opening starts from a hidden hint and can
        // show that it isn't asked for twice.
        run.Seconds(5.1f);
        Assert.False(tutorial._tutor1.ActiveSelf);

        run.Canvas.touchEndHoldUI.SetActive(true); // the second ingredient: nothing again
        Assert.False(tutorial._tutor1.ActiveSelf);

        run.Canvas.dropcementUI!.SetActive(true);
        Assert.True(tutorial._tutor2!.ActiveSelf);
        Assert.Equal(1, run.Stored(PrefKeys.Tutor2));
    }

    [Fact]
    public void OnLaterLevels_NoHintIsAskedFor()
    {
        using var run = Started(2);
        run.Canvas.touchEndHoldUI!.SetActive(true);
        run.Canvas.dropcementUI!.SetActive(true);
        Assert.False(run.Canvas.ScTutorial!._tutor1!.ActiveSelf);
        Assert.False(run.Canvas.ScTutorial._tutor2!.ActiveSelf);
        // Stored gives int.MinValue for a missing key, which tells "never written" apart from a
        // stored 0.
        Assert.Equal(int.MinValue, run.Stored(PrefKeys.Tutor1)); // still unasked: level 1 of a new device shows it
    }

    [Fact]
    public void ACoursesSpreadingDone_PraisesSmall_AndItsBricksHammered_PraisesBig()
    {
        using var run = Started(1);
        var wow = run.Canvas.ScWow!;
        run.Canvas.dropcementUI!.SetActive(true);
        Assert.Null(wow.CurWow); // opening is no stage done
        run.Canvas.dropcementUI.SetActive(false);
        // The word is only looked up in the list, since which of the small ones appears doesn't
        // matter here.
        Assert.Contains(wow.CurWow!, wow.ListSmallWow);
        Assert.True(wow.CurWow!.ActiveSelf);

        run.Canvas.hitBrickUI!.SetActive(true);
        run.Canvas.hitBrickUI.SetActive(false);
        Assert.Contains(wow.CurWow!, wow.ListBigWow);
        // No time has passed since the small praise, so a count of one shows that the big word
        // replaced it instead of joining it.
        Assert.Equal(1, Shown(run.World.Find("Praise")!));
        run.Seconds(FeedbackBuilder.TimeWaitWow + 0.1f);
        Assert.Equal(0, Shown(run.World.Find("Praise")!));
    }

    [Fact]
    public void LeavingTheScene_WithAStageScreenOpen_PraisesNothing()
    {
        using var run = Started(1);
        // Keeps the old scene's praise, so it can be examined after the restart has replaced it on
        // the canvas.
        var old = run.Canvas.ScWow!;
        // The screen is left open on purpose: taking the scene down switches it off too, and that
        // must not count as a stage done.
        run.Canvas.hitBrickUI!.SetActive(true);
        LevelManager.McThis.RestartScene();
        run.UntilLevelScene();
        Assert.NotSame(old, run.Canvas.ScWow);
        Assert.Null(old.CurWow);
        // A failure in the closing handler would be written to the log and not reach the test as
        // an exception, so the log is searched for it.
        Assert.DoesNotContain(run.World.Log.Recent, l => l.StartsWith("Exception in PraiseOnClose", StringComparison.Ordinal));
    }
}
