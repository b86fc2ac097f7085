using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>The stages' rules that a player can run into, each played through the pointer.</summary>
public class StageTests
{
    internal static string Wall(params int[] courses)
    {
        var list = new List<string>();
        foreach (int n in courses) list.Add("{ \"bricks\": " + n + " }");
        return "{ \"wall\": { \"courses\": [" + string.Join(", ", list) + "] } }";
    }

    // Mortar made, loaded, dropped and spread: the first course's bricks come next.
    private static void ToTheBricks(StagePlayer p)
    {
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.SpreadAll();
    }

    [Fact]
    public void ReleasingANonLastBrick_HandsItsGlideEndToTheNextBrick_AndTheLastBrickSoundsTwice()
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        ToTheBricks(p);

        var sound = run.Sound;
        int pastes = 0, lastCount = sound.audio.PlayCount;
        p.AfterFrame = () =>
        {
            if (sound.audio.PlayCount != lastCount && sound.audio.Clip == sound.BrickPaste) pastes += sound.audio.PlayCount - lastCount;
            lastCount = sound.audio.PlayCount;
        };
        p.LayBrick();
        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "the second brick");
        p.Seconds(0.5f); // both glides are over
        Assert.Equal(1, pastes); // at the release only: the released brick's glide ran the next brick's step instead
        Assert.Same(BrikController.mc_this.briks[1], StagePlayer.AnyDraggableBrick());

        p.LayBrick();
        p.Seconds(0.5f);
        Assert.Equal(3, pastes); // the last brick: at the release and at its glide's end
        Assert.True(CanvasControl.McThis.hitBrickUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheDragHint_ShowsOnlyOnLevelOne(int level, bool shown)
    {
        using var run = new StageRun(Wall(1), numLevel: level);
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.WaitForMarks();
        Assert.Equal(shown, CanvasControl.McThis.tutorialDrag!.ActiveSelf);
        p.Seconds(3f);
        Assert.False(CanvasControl.McThis.tutorialDrag.ActiveSelf); // the hint fades by itself
    }

    [Fact]
    public void QuickDropsOverThreeMarks_EachLandOnTheirOwnMark_AndOpenTheSpreading()
    {
        using var run = new StageRun(Wall(3));
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.WaitForMarks();
        var marks = StagePlayer.ActiveMarks();
        // Right to left and fast: each drop clip is still playing when the next one starts.
        marks.Reverse();
        var bricks = BrikController.mc_this;
        var dropFrames = new List<int>();
        int frame = 0, seen = 0;
        p.AfterFrame = () =>
        {
            frame++;
            if (bricks.cements.Count != seen) dropFrames.Add(frame);
            seen = bricks.cements.Count;
        };
        p.DragTrowelOverMarks(marks, framesPerMark: 60);
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveSelf, "the spreading screen");
        Assert.Equal(0, bricks.countCementPlaec);
        Assert.Equal(3, bricks.cements.Count);
        // The trowel sweeps over the marks in passing: drops follow each other within one drop clip.
        Assert.Equal(3, dropFrames.Count);
        Assert.True(dropFrames[2] - dropFrames[0] < 2 * 0.3f * 60, string.Join(",", dropFrames));
        var landed = new HashSet<int>();
        for (int i = 0; i < 3; i++)
        {
            var strip = bricks.cements[i];
            int mark = bricks.phantomMasterok.IndexOf(strip.GetComponent<CementSwipeController>()!.greenZone!);
            Assert.True(landed.Add(mark));
            Assert.Equal(bricks.dropedCementPosition[mark].Transform.Position, strip.Transform.Position);
            Assert.Equal(20f, strip.GetBlendShapeWeight(1));
            Assert.Equal(bricks.LookX[mark], strip.GetComponent<CementSwipeController>()!.lookX);
        }
        Assert.False(LevelController.mc_this.parentCement!.Parent!.ActiveSelf);
    }

    // The trowel is put straight onto one mark's target after another, two frames apart: out of the
    // marks' own order and while the strips before are still falling. Each strip falls onto the mark
    // it was dropped on and swipes along that mark's axis.
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(0, 1, 2)]
    public void DropsOutOfOrderAndOverlapping_EachStripKeepsTheMarkItFellOnAndItsAxis(int first, int second, int third)
    {
        using var run = new StageRun("{ \"wall\": { \"courses\": [ { \"bricks\": 3, \"lookX\": [true, false, false] } ] } }");
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.WaitForMarks();
        var bricks = BrikController.mc_this;
        var trowel = LevelController.mc_this.masterokObj!.Transform;
        var relay = StagePlayer.Relay(trowel.GameObject, "Masterok").Transform;
        int[] order = [first, second, third];
        foreach (int mark in order)
        {
            var target = StagePlayer.Target(bricks.phantomMasterok[mark]).Transform;
            trowel.Position += target.Position - relay.Position;
            p.Frames(2);
            Assert.False(target.GameObject.ActiveSelf, $"mark {mark} was not touched");
        }
        Assert.Equal(3, bricks.cements.Count);
        p.Seconds(1f);
        for (int i = 0; i < 3; i++)
        {
            var strip = bricks.cements[i];
            int mark = order[i];
            Assert.Same(bricks.phantomMasterok[mark], strip.GetComponent<CementSwipeController>()!.greenZone);
            Assert.Equal(bricks.dropedCementPosition[mark].Transform.Position, strip.Transform.Position);
            Assert.Equal(bricks.LookX[mark], strip.GetComponent<CementSwipeController>()!.lookX);
        }
    }

    [Fact]
    public void TheSwipeHint_ShowsBoldArrowsOutward_AlongTheAxisOfTheStripToSpreadNext()
    {
        using var run = new StageRun("""{ "wall": { "courses": [ { "bricks": 2, "lookX": [true, false] } ] } }""");
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        var hint = run.World.Find("SwipeHint")!;
        var strips = BrikController.mc_this.cements;
        var first = strips[0].GetComponent<CementSwipeController>()!;

        // Where each arrow points on the screen (the sprite points right), and how the hand sweeps.
        Vector2 Points(string arrow)
        {
            var image = hint.Find(arrow)!.GetComponent<Image>()!;
            Assert.Equal(SpriteNames.Swipe, image.Sprite!.Name);
            // Drawn as the square that fits its rectangle: large enough to read across the box.
            var size = image.Rect!.SizeDelta;
            Assert.True(MathF.Min(size.X, size.Y) >= 140f, $"the {arrow} arrow is drawn {MathF.Min(size.X, size.Y)} units across");
            var (sin, cos) = MathF.SinCos(image.Rect.Rotation * MathF.PI / 180f);
            return new Vector2(MathF.Round(cos, 3), MathF.Round(sin, 3));
        }
        Vector2 Sweep()
        {
            var hand = hint.Find("Hand")!.GetComponent<UiRect>()!;
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int i = 0; i < 100; i++)
            {
                p.Frame();
                lo = Vector2.Min(lo, hand.AnchoredPosition);
                hi = Vector2.Max(hi, hand.AnchoredPosition);
            }
            return hi - lo;
        }
        void ShowsAxis(bool across)
        {
            var left = Points("Left");
            var right = Points("Right");
            Assert.Equal(across ? new Vector2(-1, 0) : new Vector2(0, 1), left);
            Assert.Equal(across ? new Vector2(1, 0) : new Vector2(0, -1), right);
            var sweep = Sweep();
            Assert.True(across ? sweep.X > 100 && sweep.Y < 1 : sweep.Y > 30 && sweep.X < 1, $"the hand sweeps {sweep} for a strip swiped {(across ? "across" : "up and down")}");
        }

        ShowsAxis(first.lookX);
        // Once the first strip is spread the hint shows the other one's axis.
        p.BotUntil(() => first.ok, "the first strip spread");
        p.Release();
        ShowsAxis(strips[1].GetComponent<CementSwipeController>()!.lookX);
        Assert.NotEqual(first.lookX, strips[1].GetComponent<CementSwipeController>()!.lookX);
    }

    [Fact]
    public void TheStirHint_ShowsABoldCircularArrow_OnItsRing_SpinningTheWayItsHeadPoints()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.PourBoth();
        var hint = run.World.Find("StirHint")!;
        Assert.True(hint.ActiveInHierarchy);
        var ring = hint.Find("Ring")!.GetComponent<Image>()!;
        var arrow = hint.Find("Ring/Arrow")!.GetComponent<Image>()!;
        Assert.Equal(SpriteNames.Stir, arrow.Sprite!.Name);
        // Square, so it is drawn at its full size (a square sprite is fitted to the shorter side), and
        // at least as large as the ring it goes round, not a needle in its middle.
        var size = arrow.Rect!.SizeDelta;
        Assert.Equal(size.X, size.Y);
        Assert.True(size.X >= ring.Rect!.SizeDelta.X, $"the stir arrow is {size.X} units across, inside a ring of {ring.Rect.SizeDelta.X}");

        // Its sprite's head points counter-clockwise: over a turn of the clip it goes once round that way.
        float turned = 0, before = arrow.Rect.ScreenRotation;
        int frames = (int)MathF.Ceiling(1.2f / run.Host.Step);
        for (int i = 0; i < frames; i++)
        {
            p.Frame();
            float now = arrow.Rect.ScreenRotation;
            float step = MathF.IEEERemainder(now - before, 360f);
            Assert.True(step >= 0f, $"the stir arrow turns back by {-step:0.#} degrees");
            turned += step;
            before = now;
        }
        Assert.InRange(turned, 330f, 390f);
    }

    // Walls past six courses: the mortar is mixed with the bucket and the containers framed on their
    // own; the camera comes back to the bucket after the first course in the tall view, which shows the
    // upper courses too, and stays there for the courses past the sixth.
    [Fact]
    public void OnAWallPastSixCourses_TheMixingView_FramesTheBucket_AndAfterTheFirstCourseTheCameraReturnsToTheTallView()
    {
        using var run = new StageRun(Wall(1, 1, 1, 1, 1, 1, 1));
        var p = run.Player;
        var view = CameraMoveController.mc_this.vedro!.GetComponent<TallBucketView>()!;
        var camera = run.World.Rendering.MainCamera!.GameObject;
        p.PourBoth();
        p.WaitUntilStill(camera);
        Assert.True(Vector3.Distance(camera.Transform.Position, view.MixPosition) < 0.05f, $"the mixing camera is at {camera.Transform.Position}, not the mixing view's {view.MixPosition}");
        p.Stir();
        p.PlayCourse(1);
        Assert.True(CanvasControl.McThis.giveCementUI!.ActiveInHierarchy, "the second course's scooping");
        p.WaitUntilStill(camera);
        // A glide ends short of its anchor by its last step: a few hundredths of its length.
        Assert.True(Vector3.Distance(camera.Transform.Position, view.TallPosition) < 0.1f, $"the scooping camera is at {camera.Transform.Position}, not the tall view's {view.TallPosition}");
    }

    // Release checks fall 0.2, 0.45, 0.7 s after the pour begins; progress starts at 0.6 s.
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.55f, true)]
    public void AHoldReleasedBeforeTheSecondCheck_AddsNoProgress(float hold, bool progress)
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!;
        p.Until(() => pour.ok, "the sack to rise");
        p.Press(p.ScreenCentre);
        p.Seconds(hold);
        p.Release();
        p.Seconds(1.5f);
        Assert.Equal(progress, pour.progressBar!.Value > 0f);
        if (progress) Assert.InRange(pour.progressBar.Value, 0.02f, 0.15f); // about 0.1 s of fill
        Assert.False(pour.tap); // a new press is taken
    }

    [Fact]
    public void ATapBeforeTheSackHasRisen_StartsThePourWhenItHas_AndStopsItWithNoProgress()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!;
        p.Tap(p.ScreenCentre);
        Assert.False(pour.ok);
        Assert.True(pour.tap);
        Assert.True(LevelController.mc_this.cementParticles[0].IsPlaying); // the press shows at once
        p.Until(() => pour.ok, "the sack to rise");
        p.Seconds(1.5f);
        Assert.Equal(0f, pour.progressBar!.Value);
        Assert.False(pour.tap);
    }

    [Fact]
    public void PouringResumes_FromWhereTheBarWasLeft()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.Choose(cement: false);
        var pour = CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!;
        // Fill passes that went on to the haptics (the one that fills the bar ends first), per pour:
        // each pour pulses on its first pass and every third after it.
        var passes = new List<int> { 0 };
        float was = 0f;
        p.AfterFrame = () =>
        {
            float now = pour.progressBar!.Value;
            if (now > was && now < 1f) passes[^1]++;
            was = now;
        };
        int pulses = run.Haptics.CountOf(HapticPulse.Light);
        p.Until(() => pour.ok, "the jug to rise");
        p.Press(p.ScreenCentre);
        p.Until(() => pour.progressBar!.Value >= 0.4f, "40 %");
        p.Release();
        p.Seconds(1f);
        float left = pour.progressBar!.Value;
        Assert.InRange(left, 0.4f, 0.6f);
        passes.Add(0);
        p.Press(p.ScreenCentre); // during or after the settle-back
        p.Seconds(0.7f);
        Assert.True(pour.progressBar.Value >= left);
        p.Until(() => !CanvasControl.McThis.touchEndHoldUI.ActiveSelf, "the jug to be emptied");
        p.Release();
        p.AfterFrame = null;
        Assert.All(passes, n => Assert.True(n > 6, string.Join(", ", passes)));
        Assert.Equal(passes.Sum(n => (n + 2) / 3), run.Haptics.CountOf(HapticPulse.Light) - pulses);
        var choice = CanvasControl.McThis.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        Assert.False(choice.waterBTN!.Interactable);
        Assert.True(choice.cementBTN!.Interactable);
    }

    // A level file refuses a scoop speed of 0 (the stage could never end); the component still takes it.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AShortTapOnTheScoop_AdvancesGive0ByAboutOneCheck(float speedMove)
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        CanvasControl.McThis.giveCementUI!.GetComponent<GiveCement>()!.speedMove = speedMove;
        p.MakeMortar();
        p.Until(() => CanvasControl.McThis.giveCementUI!.ActiveSelf, "the scoop screen");
        var give = LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>()!["Give0"];
        float before = give.Time;
        p.Tap(p.ScreenCentre);
        p.Seconds(0.5f);
        if (speedMove == 0f) Assert.Equal(before, give.Time);
        else Assert.InRange(give.Time - before, 0.08f, 0.14f);
    }

    [Fact]
    public void Hammering_ATapDoublesTheBlow_AHeldFingerChainsBlowsButNotIntoTheNextBrick()
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        ToTheBricks(p);
        p.LayBrick();
        p.LayBrick();
        p.Until(() => CanvasControl.McThis.hitBrickUI!.ActiveSelf, "the hit screen");
        var hit = HitBrick.mc_this;
        var hammer = BrikController.mc_this.briks[0].GetChild(1).GetComponent<AnimationPlayer>()!;

        p.Tap(p.ScreenCentre);
        Assert.True(hit.animActive);
        var brick = BrikController.mc_this.briks[0].GetComponent<AnimationPlayer>()!;
        Assert.Equal(1f, brick["Move0"].Speed);
        p.Tap(p.ScreenCentre);
        Assert.True(hit.animX2);
        // The brick's sink goes with the hammer: both at double speed, in step.
        Assert.Equal(2f, hammer["HitBrick0"].Speed);
        Assert.Equal(2f, brick["Move0"].Speed);
        p.Tap(p.ScreenCentre); // a third tap changes nothing
        Assert.Equal(2f, hammer["HitBrick0"].Speed);
        Assert.Equal(2f, brick["Move0"].Speed);
        p.Until(() => hit.BlowsOnBrick == 1, "the first blow");
        Assert.False(hit.animX2);

        p.Press(p.ScreenCentre); // starts blow 1 and keeps the finger down
        p.Seconds(2f);
        Assert.Equal(1, hit.CurrentBrick); // brick 0 had blows 1 and 2 chained
        Assert.Equal(0, hit.BlowsOnBrick);
        Assert.False(hit.animActive); // the next brick waits for a tap
        Assert.Equal(1f, hammer["HitBrick1"].Speed);
        p.Release();
        Assert.True(BrikController.mc_this.briks[0].GetChild(1).ActiveSelf); // finished hammers stay
    }

    [Fact]
    public void TheLastStripOfACourse_MovesTheCameraToTheBricks_AndOpensTheBrickPick()
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        p.MakeMortar();
        p.ToSpreading();
        var bricks = BrikController.mc_this;
        var first = bricks.cements[0].GetComponent<CementSwipeController>()!;
        // One direction only spreads one end and never finishes the strip.
        p.Press(p.ScreenOf(first.Transform.Position));
        var axis = first.lookX ? Vector2.UnitX : Vector2.UnitY;
        for (int i = 0; i < 40; i++)
        {
            p.MoveTo(p.PointerAt + axis * 25f);
            p.Frame();
        }
        Assert.False(first.ok);
        Assert.True(first.cement!.GetBlendShapeWeight(0) >= 65f);
        Assert.Equal(0f, first.cement.GetBlendShapeWeight(2));
        p.Release();

        p.SpreadAll();
        p.Frame();
        Assert.Single(CanvasControl.McThis.selectBrickUI!.GetComponent<SelectBrick>()!.bricks); // it opened and handed out a brick
        Assert.False(CanvasControl.McThis.dropcementUI!.ActiveSelf);
        p.Seconds(2f);
        var cam = run.World.Rendering.MainCamera!.Transform.Position;
        var brickView = CameraMoveController.mc_this.brick1!.Transform.Position;
        var spreadView = CameraMoveController.mc_this.cement1!.Transform.Position;
        // A move stops short by at most its last step (about 4 % of the way here), never on the anchor.
        Assert.True(Vector3.Distance(cam, brickView) < 0.06f * Vector3.Distance(spreadView, brickView), $"{cam} vs {brickView}");
    }

    // Progress counts samples in which the stick moved across the bucket; height alone is no stirring.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mixing_CountsOnlyMovesAcrossTheBucket(bool upAndDownOnly)
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.PourBoth();
        var stick = LevelController.mc_this.palka!;
        p.WaitUntilStill(stick);
        var drag = stick.GetComponent<DragObject>()!;
        if (upAndDownOnly) (drag.YseX, drag.YseZ, drag.YseY, drag.Limit, drag.LimitLeft) = (false, false, true, false, false);
        var mix = CanvasControl.McThis.rotateUI!.GetComponent<Rotate>()!;
        int pulses = run.Haptics.CountOf(HapticPulse.Light), samples = mix.count;
        float y = stick.Transform.Position.Y;
        var at = p.ScreenOf(stick.Transform.Position + new Vector3(0, 0.15f, 0));
        p.Press(at);
        for (int i = 0; i < 40; i++)
        {
            p.MoveTo(at + new Vector2(upAndDownOnly ? 0 : 30, 30) * MathF.Sin(i * 0.3f));
            p.Frame();
        }
        p.Release();
        // Every second sample pulses, moving or not: the even counts among those taken.
        Assert.True(mix.count - samples > 10, $"{mix.count - samples} samples");
        Assert.Equal((mix.count + 1) / 2 - (samples + 1) / 2, run.Haptics.CountOf(HapticPulse.Light) - pulses);
        if (upAndDownOnly)
        {
            Assert.NotEqual(y, stick.Transform.Position.Y);
            Assert.Equal(0f, mix.filling);
            Assert.Equal(0f, mix.progressBar!.Value);
        }
        else
        {
            Assert.True(mix.filling > 0.05f);
        }
    }

    // One pass of a glide adds 2 × moveObj × the frame's time; a frame is at most 0.1 s long however
    // long it really took, so a release glide ends in the frame of the contact only when moveObj ≥ 5.
    [Theory]
    [InlineData(6f, true)]
    [InlineData(4f, false)]
    public void OneLongFrame_FinishesAGlideInOnePass_WhenMoveObjIsLargeEnough(float moveObj, bool inOnePass)
    {
        using var run = new StageRun("{ \"wall\": { \"courses\": [ { \"bricks\": 1 } ] }, \"laying\": { \"moveObj\": " + moveObj.ToString(System.Globalization.CultureInfo.InvariantCulture) + " } }");
        var p = run.Player;
        ToTheBricks(p);
        var bricks = BrikController.mc_this;
        var brick = bricks.briks[0];
        var ghost = bricks.phantombriks[0];
        var sound = run.Sound;
        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "the brick");
        run.Host.Step = 0.25f; // a slow machine
        bool taken = false;
        int pastesAtContact = -1, plays = sound.audio.PlayCount;
        Vector3 at = default;
        p.AfterFrame = () =>
        {
            if (taken || brick.GetComponent<DragObject>()!.IsWork) return;
            taken = true;
            at = brick.Transform.Position;
            pastesAtContact = sound.audio.PlayCount - plays;
        };
        p.LayBrick();
        Assert.True(taken);
        Assert.Equal(inOnePass, at == ghost.Transform.Position);
        // The release plays BrickPaste, and so does the end of the glide: both in that frame, or not.
        Assert.Equal(inOnePass ? 2 : 1, pastesAtContact);
        Assert.Same(sound.BrickPaste, sound.audio.Clip);
    }

    // A touched target whose mark the list does not name (or names twice) leaves the index where it
    // was: the previous mark is hidden again and the strip lands on the previous landing pose.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMarkNameThatMatchesNothingNew_DropsOnThePreviousMark(bool sameNameAsTheFirst)
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        var bricks = BrikController.mc_this;
        var second = bricks.phantomMasterok[1];
        GameObject touched = second;
        if (sameNameAsTheFirst)
        {
            second.Name = bricks.phantomMasterok[0].Name; // the first match wins
        }
        else
        {
            // Its target now stands under an object of no mark's name, where the mark is.
            touched = new GameObject("Stray");
            touched.Transform.Position = second.Transform.Position;
            StagePlayer.Target(second).Transform.SetParent(touched.Transform);
        }
        p.MakeMortar();
        p.Scoop();
        p.WaitForMarks();
        var marks = StagePlayer.ActiveMarks();
        Assert.Equal(2, marks.Count);
        bool? firstShown = null, secondShown = null;
        p.AfterFrame = () =>
        {
            if (firstShown != null || bricks.cements.Count < 2) return;
            (firstShown, secondShown) = (bricks.phantomMasterok[0].ActiveSelf, second.ActiveSelf);
        };
        p.DragTrowelOverMarks(marks);
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveSelf, "the spreading screen");
        Assert.Equal(0, bricks.id);
        Assert.Equal(2, bricks.cements.Count);
        var landing = bricks.dropedCementPosition[0].Transform.Position;
        Assert.Equal(landing, bricks.cements[0].Transform.Position);
        Assert.Equal(landing, bricks.cements[1].Transform.Position);
        Assert.Same(touched, bricks.cements[1].GetComponent<CementSwipeController>()!.greenZone);
        // At the second drop: the first mark hidden again, nothing hid the second.
        Assert.False(firstShown);
        Assert.True(secondShown);
    }

    // A weight follows the trowel while it is below 65 and then stays at the first value it reached
    // from there, while the trowel goes on to the end of its range (where the weight would be 90).
    [Fact]
    public void ASwipeOneWay_StretchesOneEnd_WhichFreezesAtItsFirstWeightOf65OrMore()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.MakeMortar();
        p.ToSpreading();
        p.Frames(2);
        var strip = BrikController.mc_this.cements[0].GetComponent<CementSwipeController>()!;
        var mesh = strip.cement!;
        var trowel = strip.masterok!.Transform;
        float range = MoveMasterok.mc_this.rangeMasterok;
        var axis = strip.lookX ? Vector2.UnitX : Vector2.UnitY;
        p.Press(p.ScreenOf(strip.Transform.Position));
        var weights = new List<float>();
        for (int i = 0; i < 400 && MathF.Abs(trowel.LocalPosition.X - strip.startPosXMasterok) < range - 1e-4f; i++)
        {
            p.MoveTo(p.PointerAt + axis * 4f);
            p.Frame();
            weights.Add(mesh.GetBlendShapeWeight(0));
        }
        p.Release();
        Assert.True(MathF.Abs(trowel.LocalPosition.X - strip.startPosXMasterok) >= range - 1e-4f, "the trowel never reached the end of its range");
        int first = weights.FindIndex(w => w >= 65f);
        Assert.True(first > 1, $"the weight went past 65 in {first + 1} steps: too coarse to see it grow");
        Assert.True(weights[first - 1] < 65f && weights[first - 1] > 40f, string.Join(", ", weights));
        Assert.All(weights.Skip(first), w => Assert.Equal(weights[first], w));
        Assert.True(weights[first] < 80f, $"frozen at {weights[first]}");
        Assert.Equal(0f, mesh.GetBlendShapeWeight(2));
        Assert.False(strip.ok);
    }

    // Once spread, a strip is done with: pressing and sliding on it again starts neither the
    // spreading sound nor its watcher, while the course's other strip still takes presses.
    [Fact]
    public void ASpreadStrip_TakesNoFurtherPresses()
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        p.MakeMortar();
        p.ToSpreading();
        p.Frames(2);
        var strips = BrikController.mc_this.cements;
        var first = strips[0].GetComponent<CementSwipeController>()!;
        var spreader = MoveMasterok.mc_this;

        void Swipe(CementSwipeController strip, int steps)
        {
            var axis = strip.lookX ? Vector2.UnitX : Vector2.UnitY;
            p.Press(p.ScreenOf(strip.Transform.Position));
            for (int i = 0; i < steps; i++)
            {
                p.MoveTo(p.PointerAt + axis * 25f);
                p.Frame();
            }
            for (int i = 0; i < 2 * steps && !strip.ok; i++)
            {
                p.MoveTo(p.PointerAt - axis * 25f);
                p.Frame();
            }
            p.Release();
            p.Seconds(0.3f);
        }

        Swipe(first, 40);
        Assert.True(first.ok);
        Assert.False(spreader.sound);
        Assert.True(CanvasControl.McThis.dropcementUI!.ActiveSelf); // the second strip is still to spread

        p.Press(p.ScreenOf(first.Transform.Position));
        for (int i = 0; i < 20; i++)
        {
            p.MoveTo(p.PointerAt + new Vector2(12f, 12f));
            p.Frame();
        }
        Assert.False(spreader.sound, "the spread strip took the press");
        Assert.False(run.Sound.audio.IsPlaying);
        p.Release();
        p.Seconds(0.3f);

        var second = strips[1].GetComponent<CementSwipeController>()!;
        p.Press(p.ScreenOf(second.Transform.Position));
        var along = second.lookX ? Vector2.UnitX : Vector2.UnitY;
        for (int i = 0; i < 10; i++)
        {
            p.MoveTo(p.PointerAt + along * 12f);
            p.Frame();
        }
        Assert.True(spreader.sound, "the strip still to spread took no press");
        p.Release();
    }

    // The step a glide runs at its end may move the glided object itself: the glide puts it back on
    // its target afterwards.
    [Fact]
    public void AGlideEndsOnItsTarget_EvenWhenItsPendingStepMovedTheGlidedObject()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.Frames(2);
        var bricks = BrikController.mc_this;
        var trowel = LevelController.mc_this.masterokObj!.Transform;
        var target = bricks.phantomMasterok[0].Transform;
        bool ran = false;
        bricks.endmove = () =>
        {
            ran = true;
            trowel.SetPositionAndRotation(trowel.Position + new Vector3(0.5f, -0.25f, 0.1f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f));
        };
        bricks.MoveBrickInPhantomBrick();
        p.Seconds(1f);
        Assert.True(ran);
        Assert.Equal(target.Position, trowel.Position);
        Assert.Equal(target.Rotation, trowel.Rotation);
    }

    // Course by course the camera takes that course's own views for the spreading and the hammering,
    // and each move ends its last pass short of its anchor, by no more than that pass.
    [Fact]
    public void EachCourse_TakesItsOwnSpreadingAndHammeringViews_EndingJustShortOfEach()
    {
        using var run = new StageRun(Wall(1, 1));
        var p = run.Player;
        var cams = CameraMoveController.mc_this;
        var camera = run.World.Rendering.MainCamera!.GameObject;
        var bricks = BrikController.mc_this;
        GameObject[] anchors = [cams.vedro!, cams.wall1!, cams.wall2!, cams.cement1!, cams.cement2!, cams.brick1!, cams.brick2!, cams.hitBrik1!, cams.hitBrik2!];

        // The view the camera glides to, and the one it glides from.
        void Settled(GameObject expected, GameObject from)
        {
            p.WaitUntilStill(camera);
            var at = camera.Transform.Position;
            var nearest = anchors.MinBy(a => Vector3.Distance(at, a.Transform.Position))!;
            Assert.True(ReferenceEquals(expected, nearest), $"the camera stands at {nearest.Name}, not {expected.Name}");
            float miss = Vector3.Distance(at, expected.Transform.Position);
            Assert.True(miss > 0f, $"the camera landed exactly on {expected.Name}");
            Assert.True(miss < 0.06f * Vector3.Distance(from.Transform.Position, expected.Transform.Position), $"{miss} short of {expected.Name}");
        }

        p.MakeMortar();
        for (int course = 1; course <= 2; course++)
        {
            p.ToSpreading();
            Settled(cams.CementAnchor(course)!, cams.WallAnchor(course)!);
            p.SpreadAll();
            p.LayBrick();
            p.Until(() => CanvasControl.McThis.hitBrickUI!.ActiveSelf, "the hit screen");
            Settled(cams.HitBrikAnchor(course)!, cams.BrickAnchor(course)!);
            Assert.Equal(course, bricks.numStep);
            p.HammerAll();
        }
    }

    // Either order of the ingredients leads into the mixing, and a burst of emoji marks each stage
    // that went well: both ingredients in, the mix done, each brick on its ghost; nothing else.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothIngredientsInEitherOrder_OpenTheMixing_AndEachHandoverPlaysOneEmojiBurst(bool cementFirst)
    {
        using var run = new StageRun(Wall(2));
        var p = run.Player;
        var emojis = LevelController.mc_this.emojis;
        Assert.NotEmpty(emojis);
        var playing = new bool[emojis.Length];
        var bursts = new List<string>();
        string stage = "start";
        p.AfterFrame = () =>
        {
            for (int i = 0; i < emojis.Length; i++)
            {
                bool now = emojis[i].particles!.Any(e => e.IsPlaying);
                if (now && !playing[i]) bursts.Add(stage);
                playing[i] = now;
            }
        };

        p.Choose(cementFirst);
        p.PourToFull();
        stage = "second pour";
        p.Choose(!cementFirst);
        p.PourToFull();
        p.Until(() => CanvasControl.McThis.rotateUI!.ActiveInHierarchy, "the mixing screen");
        Assert.False(CanvasControl.McThis.selectWaterCementUI!.ActiveSelf);
        var choice = CanvasControl.McThis.selectWaterCementUI.GetComponent<SelectWaterCement>()!;
        Assert.True(choice.cementOn && choice.waterOn);
        p.Frame();
        Assert.Equal(["second pour"], bursts);

        stage = "mixing";
        p.Stir();
        p.Frame();
        Assert.Equal(["second pour", "mixing"], bursts);

        stage = "loading";
        p.Scoop();
        p.DragTrowelOverMarks();
        stage = "spreading";
        p.SpreadAll();
        for (int b = 0; b < 2; b++)
        {
            stage = "brick " + b;
            p.LayBrick();
            p.Frame();
        }
        Assert.Equal(["second pour", "mixing", "brick 0", "brick 1"], bursts);
    }

    [Fact]
    public void TheSpreadingSound_PausesWhileTheFingerRests_AndGoesOnWhenItMoves()
    {
        using var run = new StageRun(Wall(1));
        var p = run.Player;
        p.MakeMortar();
        p.ToSpreading();
        p.Frames(2);
        var strip = BrikController.mc_this.cements[0].GetComponent<CementSwipeController>()!;
        var audio = run.Sound.audio;
        var axis = strip.lookX ? Vector2.UnitX : Vector2.UnitY;
        p.Press(p.ScreenOf(strip.Transform.Position));
        Assert.Same(run.Sound.Spread, audio.Clip);
        Assert.True(audio.IsPaused); // it starts paused: nothing moved yet

        void Slide(float seconds)
        {
            int n = (int)(seconds * 60);
            for (int i = 0; i < n; i++)
            {
                p.MoveTo(p.PointerAt + axis * 3f);
                p.Frame();
            }
        }

        Slide(0.25f);
        Assert.True(audio.IsPlaying);
        p.Seconds(0.25f); // resting across a 0.1 s check
        Assert.True(audio.IsPaused);
        Slide(0.25f);
        Assert.True(audio.IsPlaying);
        Assert.False(strip.ok);
        p.Release();
        p.Seconds(0.2f);
        Assert.True(audio.IsPaused);
        Assert.False(MoveMasterok.mc_this.sound);
    }
}
