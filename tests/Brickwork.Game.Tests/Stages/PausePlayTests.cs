/*
 * Pauses the game with Escape during a pour, during a brick's glide and in the middle of a swipe.
 * The first two tests note the moving values just after the pause, let seconds of frames go by,
 * expect exactly the same values, and then press Escape again and expect the action to complete.
 * The third leaves through the restart button and compares the reloaded level with a snapshot
 * taken before any play. The controllers are reached through static references, so after a restart
 * they have to be looked up again, not kept from before.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Esc in the middle of a stage: the game's time stands still under the overlay, and goes on (or starts afresh) from it.</summary>
public class PausePlayTests
{
    /// <summary>
    /// Read anew at each use, so that after a restart it gives the canvas CanvasControl.McThis
    /// holds by then.
    /// </summary>
    private static CanvasControl Canvas => CanvasControl.McThis;

    /// <summary>
    /// The overlay must be found by name even while hidden, because the result is used without a
    /// null check.
    /// </summary>
    private static bool Paused(StageRun run) => run.World.Find("PauseOverlay")!.ActiveInHierarchy;

    [Fact]
    public void APourInProgress_StandsStillUnderThePause_AndFinishesAfterIt()
    {
        using var run = new StageRun(StageTests.Wall(1), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = Canvas.touchEndHoldUI!.GetComponent<TouchAndHold>()!;
        var bar = pour.progressBar!;
        var sack = LevelController.mc_this.cementObj!;
        p.Press(p.ScreenCentre);
        // Over a fifth full: the pour is plainly moving, with enough left to finish after the
        // pause.
        p.Until(() => bar.Value > 0.2f, "the pour under way");

        run.Host.TapKey(KeyCode.Escape);
        Assert.True(Paused(run));
        // Taken after the pause has begun; the comparisons below allow no tolerance, so even one
        // step of pouring would fail them.
        float at = bar.Value;
        var pose = sack.Transform.Position;
        p.Seconds(3f); // the finger stays down all along
        Assert.Equal(at, bar.Value);
        Assert.Equal(pose, sack.Transform.Position);
        Assert.True(Canvas.touchEndHoldUI.ActiveSelf);

        // The finger was never lifted, so the rest of the pour has to come from the same press.
        run.Host.TapKey(KeyCode.Escape);
        Assert.False(Paused(run));
        p.Until(() => !Canvas.touchEndHoldUI.ActiveInHierarchy, "the pour to finish after the pause");
        p.Release();
        Assert.Equal(1f, bar.Value);
        p.Choose(cement: false); // and the level goes on as before
        p.PourToFull();
        p.Stir();
    }

    [Fact]
    public void AGlide_StandsStillUnderThePause_AndLandsAfterIt()
    {
        using var run = new StageRun(StageTests.Wall(1), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.SpreadAll();
        var brick = BrikController.mc_this.briks[0];
        var camera = Camera.Main!.GameObject;
        var start = brick.Transform.Position;
        // A move of more than 0.01 shows that the glide has begun, so the pause falls between its
        // start and its landing.
        p.Until(() => Vector3.Distance(brick.Transform.Position, start) > 0.01f, "the brick's glide to start");

        run.Host.TapKey(KeyCode.Escape);
        var brickAt = brick.Transform.Position;
        var cameraAt = camera.Transform.Position;
        p.Seconds(2f);
        Assert.Equal(brickAt, brick.Transform.Position);
        Assert.Equal(cameraAt, camera.Transform.Position);
        // Not draggable yet means not landed yet; the same flag turning true is the sign of
        // landing after the pause.
        Assert.False(brick.GetComponent<DragObject>()!.IsWork);

        run.Host.TapKey(KeyCode.Escape);
        p.Until(() => brick.GetComponent<DragObject>()!.IsWork, "the glide to land after the pause");
        p.LayBrick();
        p.HammerAll();
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
    }

    [Fact]
    public void RestartFromThePause_MidStage_GivesAFreshLevel_ThatPlaysToTheWin()
    {
        using var run = new StageRun(StageTests.Wall(1, 2), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        // Taken before the first step, as the measure for the restarted level.
        var fresh = Poses();
        var manager = LevelManager.McThis;
        p.MakeMortar();
        p.PlayCourse(1);
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => Canvas.dropcementUI!.ActiveInHierarchy, "the second course's spreading");
        var strip = BrikController.mc_this.cements[0].GetComponent<CementSwipeController>()!;
        // Pressed and moved but not released, so the restart comes while the strip still has a
        // swipe in hand.
        p.Press(p.ScreenOf(strip.Transform.Position));
        p.MoveTo(p.PointerAt + new Vector2(200, 0));
        p.Frames(5); // mid-swipe

        run.Host.TapKey(KeyCode.Escape);
        p.Release(); // the swipe's finger lifts under the overlay
        p.Tap(StagePlayer.CentreOf(run.World.Find("RestartButton")!));
        // The reload is over when McThis is a different manager that belongs to this run's world;
        // the null check covers a moment with no manager at all.
        p.Until(() => LevelManager.McThis != manager && LevelManager.McThis?.World == run.World, "the level to load again");
        p.Frames(2);

        // The restart has to lift the pause too, or the new level would stand still.
        Assert.False(run.World.Clock.Paused);
        Assert.False(Paused(run));
        Assert.Equal(2, run.Stored(PrefKeys.NumLevel));
        Assert.True(Canvas.selectWaterCementUI!.ActiveInHierarchy); // straight back to the first stage
        Assert.False(Canvas.dropcementUI!.ActiveInHierarchy);
        Assert.Equal(0, BrikController.mc_this.HammeredBricks);
        Assert.Equal(fresh, Poses()); // every stage object where a new level has it
        // A paused clip counts as a failure as well, since it could be resumed in the new level.
        Assert.False(run.Sound.audio.IsPlaying || run.Sound.audio.IsPaused, "the old level's sound goes on: " + run.Sound.audio.Clip?.Name);

        // The whole level is played again, both courses, to show that nothing left from the
        // broken-off swipe blocks it.
        p.MakeMortar();
        p.PlayCourse(1);
        p.PlayCourse(2);
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel of the restarted level");
    }

    // Where the level's stage objects stand: the containers, stick, trowel, bricks and the camera.
    private static List<string> Poses()
    {
        // The order is fixed, five single objects and then the bricks, so two snapshots can be
        // compared item by item. Each entry joins name, position and active flag, and a differing
        // number of bricks would fail the comparison too.
        var level = LevelController.mc_this;
        var all = new List<GameObject> { level.cementObj!, level.waterObj!, level.palka!, level.masterokObj!, Camera.Main!.GameObject };
        all.AddRange(BrikController.mc_this.briks);
        var poses = new List<string>();
        foreach (var go in all) poses.Add(go.Name + " " + go.Transform.Position + " " + go.ActiveSelf);
        return poses;
    }
}
