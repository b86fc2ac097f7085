using Brickwork.Engine.Animation;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Scooping as the player sees it: a bar that shows how full the trowel is, through a release and a new hold.</summary>
public class ScoopTests
{
    [Fact]
    public void TheScoopBar_GrowsWhileHeld_StandsStillAfterALetGoAsTheMortarShows_AndGoesOnFromThereOnTheNextHold()
    {
        using var run = new StageRun(StageTests.Wall(2, 1), numLevel: 2);
        var p = run.Player;
        p.MakeMortar();
        p.Until(() => CanvasControl.McThis.giveCementUI!.ActiveInHierarchy, "the trowel-loading screen");
        var screen = CanvasControl.McThis.giveCementUI!;
        var bar = screen.Find("ProgressBar")!.GetComponent<Slider>()!;
        var prompt = screen.Find("Prompt")!.GetComponentInChildren<Text>()!;
        var give = LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>()!["Give0"];
        var firstPortion = LevelController.mc_this.parentCement!.GetChild(0);
        p.Frame();
        Assert.True(bar.GameObject.ActiveInHierarchy, "the bar shows on the scooping screen");
        Assert.Equal(0f, bar.Value);
        Assert.Equal(ShippedTexts.Default(TextKeys.StageScoop), prompt.Value);

        // Held until the three portions show on the blade: the bar follows the clip all the way.
        p.Press(p.ScreenCentre);
        float last = bar.Value;
        p.Until(() =>
        {
            Assert.True(bar.Value >= last, $"the bar went back from {last} to {bar.Value} while held");
            Assert.Equal(give.Time / give.Length, bar.Value, 3);
            last = bar.Value;
            return firstPortion.ActiveInHierarchy;
        }, "the mortar on the trowel");
        Assert.InRange(bar.Value, 0.4f, 0.75f);
        Assert.Equal(ShippedTexts.Default(TextKeys.StageScoop), prompt.Value);

        // Let go there: the bar stops short of full, and the words say to hold on.
        p.Release();
        p.Seconds(0.2f);
        float stopped = bar.Value;
        p.Seconds(1f);
        Assert.Equal(stopped, bar.Value);
        Assert.True(stopped < 1f);
        Assert.Equal(give.Time / give.Length, bar.Value, 3);
        Assert.True(screen.ActiveInHierarchy, "the scoop is not over yet");
        Assert.Equal(ShippedTexts.Default(TextKeys.StageKeepScooping), prompt.Value);

        // Hold again: on from where it stood, to full, and the trowel leaves for the wall.
        p.Press(p.ScreenCentre);
        Assert.True(bar.Value >= stopped);
        Assert.Equal(ShippedTexts.Default(TextKeys.StageScoop), prompt.Value);
        p.Until(() => !screen.ActiveInHierarchy, "the scoop to finish");
        Assert.True(bar.Value > 0.97f, $"the bar stood at {bar.Value} as the scoop ended");
        p.Release();

        // The next course starts its scoop with an empty bar.
        p.DragTrowelOverMarks();
        p.SpreadAll();
        p.LayBrick();
        p.LayBrick();
        p.HammerAll();
        p.Frame();
        Assert.True(screen.ActiveInHierarchy);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(ShippedTexts.Default(TextKeys.StageScoop), prompt.Value);
    }
}
