/*
 * Drives real levels with the Space key through the host's pointer input and checks where a held
 * key acts as a held pointer. One test plays a level to the win with Space doing the pouring,
 * scooping and hammering, while the player helper does the other stages. The other stops at each
 * remaining stage, rests the mouse on the object that stage uses, holds Space and compares the
 * stage's state before and after. Both go through the stages in playing order, since each step
 * needs the one before it finished.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Space held as the pointer held, on the real stages: it pours, scoops and hammers, and does nothing anywhere else.</summary>
public class KeyHoldPlayTests
{
    private static CanvasControl Canvas => CanvasControl.McThis;

    /// <summary>
    /// Keeps the key down until the condition holds, then lets go and runs one more frame so that
    /// the game sees the release before the next step.
    /// </summary>
    private static void HoldSpaceUntil(StageRun run, Func<bool> done, string what)
    {
        run.Host.Pointer.KeyDown(KeyCode.Space);
        run.Player.Until(done, what);
        run.Host.Pointer.KeyUp(KeyCode.Space);
        run.Player.Frame();
    }

    // Down and up between two frames; the frame after sees it let go, as a pointer tap.
    private static void TapSpace(StageRun run)
    {
        run.Host.Pointer.PressKey(KeyCode.Space);
        run.Player.Frames(2);
    }

    // Space held for a second with the mouse resting on what the stage needs: nothing is held and nothing moves.
    private static void SpaceHeldChangesNothing(StageRun run, Vector2 mouseAt, Func<string> state)
    {
        run.Player.MoveTo(mouseAt);
        run.Player.Frames(2);
        // The state is compared as text, so each caller lists in its string whatever the stage
        // could change. It is called again after the key is up, which also catches a change made
        // on release.
        var before = state();
        run.Host.Pointer.KeyDown(KeyCode.Space);
        for (int i = 0; i < 60; i++)
        {
            run.Player.Frame();
            // Checked in each frame, as a brief hold could leave the state as it was and go
            // unnoticed at the end.
            Assert.False(Pointer.Held, "Space stood in for the pointer");
        }
        run.Host.Pointer.KeyUp(KeyCode.Space);
        run.Player.Frames(2);
        Assert.Equal(before, state());
    }

    [Fact]
    public void HoldingSpace_Pours_Scoops_AndHammers_ALevelToTheWin()
    {
        using var run = new StageRun(StageTests.Wall(2), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        p.MoveTo(new Vector2(30f, p.ScreenCentre.Y)); // the mouse rests at the edge throughout
        foreach (bool cement in new[] { true, false })
        {
            p.Choose(cement);
            // Back to the edge after the choice, so the pour that follows isn't helped by where
            // the mouse was left.
            p.MoveTo(new Vector2(30f, p.ScreenCentre.Y));
            HoldSpaceUntil(run, () => !Canvas.touchEndHoldUI!.ActiveInHierarchy, "Space to pour to full");
        }
        p.Stir();

        p.Until(() => Canvas.giveCementUI!.ActiveInHierarchy, "the scooping screen");
        var give = LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>()!["Give0"];
        run.Host.Pointer.KeyDown(KeyCode.Space);
        // A short hold, too short to finish the scoop, then a pause before the time is read, so
        // the release has taken effect by then.
        p.Seconds(0.3f);
        run.Host.Pointer.KeyUp(KeyCode.Space);
        p.Seconds(0.3f);
        float stopped = give.Time;
        Assert.True(stopped > 0f);
        p.Seconds(0.5f);
        // Exact equality over half a second: the clip must stand still, not merely slow down. The
        // next hold then carries it to its end.
        Assert.Equal(stopped, give.Time); // let go: the scoop waits
        HoldSpaceUntil(run, () => !Canvas.giveCementUI!.ActiveInHierarchy, "Space to scoop Give0 to its end");

        p.DragTrowelOverMarks();
        p.SpreadAll();
        p.LayBrick();
        p.LayBrick();

        p.Until(() => Canvas.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        var hit = HitBrick.mc_this;
        var bricks = BrikController.mc_this;
        // A tap starts a blow, a second tap during it doubles its speed, as with the pointer.
        TapSpace(run);
        Assert.True(hit.animActive);
        Assert.False(hit.animX2);
        TapSpace(run);
        Assert.True(hit.animX2);
        // The doubled speed is also checked on the clip of the first brick's own player, not just
        // on the flag.
        Assert.Equal(2f, bricks.briks[0].GetChild(1).GetComponent<AnimationPlayer>()!["HitBrick0"].Speed);
        p.Until(() => !hit.animActive, "the blow to end");
        // Two taps gave one blow: the second only hurried it.
        Assert.Equal(1, hit.BlowsOnBrick);

        // Held, the blows chain to the brick's last, and not on to the next brick.
        run.Host.Pointer.KeyDown(KeyCode.Space);
        p.Until(() => hit.CurrentBrick == 1, "the first brick hammered down");
        // The key stays down for another second, time enough for an unwanted blow on the second
        // brick to show.
        p.Seconds(1f);
        Assert.Equal(1, hit.CurrentBrick);
        Assert.Equal(0, hit.BlowsOnBrick);
        Assert.False(hit.animActive);
        run.Host.Pointer.KeyUp(KeyCode.Space);
        // A frame with the key up, so that the tap after it counts as a new press.
        p.Frame();
        TapSpace(run); // a new press: the next brick's first blow
        HoldSpaceUntil(run, () => !Canvas.hitBrickUI!.ActiveInHierarchy, "the second brick hammered down");
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
        Assert.Equal(2, bricks.HammeredBricks);
    }

    [Fact]
    public void OnTheOtherStages_SpaceDoesNothing()
    {
        // Level and wall are kept small: one brick takes the test through each stage once.
        using var run = new StageRun(StageTests.Wall(1), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        var level = LevelController.mc_this;
        var bricks = BrikController.mc_this;

        var choice = Canvas.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        // The mouse rests on the cement button, so Space taken as a click would change the screens
        // or move the container.
        SpaceHeldChangesNothing(run, StagePlayer.CentreOf(choice.cementBTN!.GameObject),
            () => $"{Canvas.selectWaterCementUI.ActiveSelf} {Canvas.touchEndHoldUI!.ActiveSelf} {level.cementObj!.Transform.Position}");
        p.PourBoth();

        // Anything still moving by itself would change the compared state and fail the test
        // without Space having done a thing.
        p.WaitUntilStill(level.palka!);
        var rotate = Canvas.rotateUI!.GetComponent<Rotate>()!;
        // Aims a little above the object's own position, 0.3 up in world units, before converting
        // to screen coordinates.
        SpaceHeldChangesNothing(run, p.ScreenOf(level.palka!.Transform.Position + new Vector3(0, 0.3f, 0)),
            () => $"{rotate.filling} {level.palka.Transform.Position}");
        p.Stir();
        p.Scoop();

        p.WaitForMarks();
        var trowel = level.masterokObj!;
        // Both the trowel's place and the count of cement are compared, so neither a drag nor a
        // placed mark would pass.
        SpaceHeldChangesNothing(run, p.ScreenOf(trowel.Transform.Position),
            () => $"{trowel.Transform.Position} {bricks.countCementPlaec}");
        p.DragTrowelOverMarks();

        p.Until(() => Canvas.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        p.Frames(2);
        var strip = bricks.cements[0].GetComponent<CementSwipeController>()!;
        var mortar = strip.cement!;
        // Covers the strip's shape as well as its flags, so even a partial swipe shows up.
        SpaceHeldChangesNothing(run, p.ScreenOf(strip.Transform.Position),
            () => $"{mortar.GetBlendShapeWeight(0)} {mortar.GetBlendShapeWeight(2)} {strip.ok} {strip.move}");
        p.SpreadAll();

        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "the brick to drag");
        var brick = StagePlayer.AnyDraggableBrick()!;
        SpaceHeldChangesNothing(run, p.ScreenOf(brick.Transform.Position), () => $"{brick.Transform.Position}");
        p.LayBrick();
        p.HammerAll();
        // Reaching the win shows that the held key left no stage stuck.
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
    }
}
