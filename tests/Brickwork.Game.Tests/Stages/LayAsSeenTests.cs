using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bot;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Stages;

/// <summary>
/// A brick is laid where the player sees it go: dragged in a straight line until its drawn outline
/// covers its ghost's, it is taken (on every brick of every shipped level, tall walls and stairs
/// included); let go away from its ghost, it is not, and the game says so.
/// </summary>
public class LayAsSeenTests
{
    private const int FrameBound = 60 * 60 * 5;
    private const float PixelsPerFrame = 6f;

    private sealed record Lay(int Brick, float CoverAtTake, bool Taken, bool HitScreenAfterLast);

    // The hand-made levels and a spread of the generated ones that takes in their extremes.
    public static TheoryData<int> ShippedLevels() => Content.ShippedLevels.HandMadeAndSpread();

    /// <summary>
    /// The bot plays every other stage; each brick, once it rests where it is handed over, is pressed at
    /// the middle of its drawn outline and dragged in a straight line toward the ghost as drawn
    /// (straight down where the camera looks square at the wall), a few pixels a frame, and let go as soon
    /// as its drawn outline covers the ghost's.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryBrick_DraggedUntilItCoversItsGhostAsDrawn_IsTaken(int level)
    {
        using var run = GameRun.AtLevel(level);
        var p = new StagePlayer(run.Host);
        var camera = () => run.World.Rendering.MainCamera;
        var lays = new List<Lay>();
        for (int f = 0; f < FrameBound; f++)
        {
            var bricks = Singleton<BrikController>.Get();
            var brick = bricks != null && bricks.World == run.World ? StagePlayer.AnyDraggableBrick() : null;
            if (brick == null)
            {
                if (Singleton<CanvasControl>.Get()?._panelWin?.ActiveSelf == true) break;
                p.Bot.Act();
                p.Frame();
                continue;
            }
            if (p.PointerAt != default && run.Host.Pointer.Held) p.Release();
            p.WaitUntilStill(brick);
            p.WaitUntilStill(camera()!.GameObject);
            int b = bricks!.briks.IndexOf(brick);
            lays.Add(DragStraight(p, camera()!, brick, bricks.phantombriks[b], b));
            if (!lays[^1].Taken) break;
            p.Bot.Reset();
        }

        Assert.NotEmpty(lays);
        foreach (var lay in lays)
        {
            Assert.True(lay.Taken, $"level {level}: brick {lay.Brick} covered its ghost as drawn and was not taken");
            // Taken over the ghost, not on the way to it: the brick covered a good part of its ghost by then.
            Assert.True(lay.CoverAtTake >= 0.3f, $"level {level}: brick {lay.Brick} was taken covering only {lay.CoverAtTake:P0} of its ghost");
            Assert.True(lay.HitScreenAfterLast, $"level {level}: after brick {lay.Brick}, the last of its course, the hit screen did not open");
        }
        Assert.Equal(BrikController.mc_this.briks.Count, lays.Count);
        Assert.True(CanvasControl.McThis._panelWin!.ActiveSelf, $"level {level} was not won");
    }

    /// <summary>
    /// The bot plays every other stage; at each course's marks the trowel is pressed where it is drawn
    /// and carried straight across the screen, left to right, over mark after mark: each mark takes it
    /// once the trowel is drawn over it, and not before the two overlap on the screen — from a tall
    /// wall's bucket view, turned toward the wall, too, with the finger kept on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryMark_TakesTheTrowelCarriedAcrossOverIt(int level)
    {
        using var run = GameRun.AtLevel(level);
        var p = new StagePlayer(run.Host);
        var trowelOutline = new ScreenOutline();
        var markOutline = new ScreenOutline();
        var failures = new List<string>();
        int marksTaken = 0;
        for (int f = 0; f < FrameBound && failures.Count == 0; f++)
        {
            if (Singleton<CanvasControl>.Get()?._panelWin?.ActiveSelf == true) break;
            var level1 = Singleton<LevelController>.Get();
            var trowel = level1?.World == run.World ? level1.masterokObj : null;
            if (trowel == null || !trowel.GetComponent<DragObject>()!.IsWork || StagePlayer.ActiveMarks().Count == 0)
            {
                p.Bot.Act();
                p.Frame();
                continue;
            }
            if (run.Host.Pointer.Held) p.Release();
            var camera = run.World.Rendering.MainCamera!;
            p.WaitUntilStill(trowel);
            p.WaitUntilStill(camera.GameObject);
            var marks = StagePlayer.ActiveMarks();
            marks.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
            trowelOutline.Of(trowel, camera);
            p.Press(trowelOutline.PointInside(new Engine.Storage.RandomSource((ulong)f)));
            foreach (var mark in marks)
            {
                float across = 0, overlap = 0;
                for (int i = 0; i < 300 && mark.ActiveInHierarchy; i++)
                {
                    trowelOutline.Of(trowel, camera);
                    markOutline.Of(mark, camera);
                    across = trowelOutline.CoversAcross(markOutline);
                    if (across >= 0.9f) break;
                    overlap = across;
                    float dx = markOutline.Centre.X - trowelOutline.Centre.X;
                    // A finger stays on the screen.
                    var next = p.PointerAt + new Vector2(Math.Clamp(dx, -PixelsPerFrame, PixelsPerFrame), 0);
                    p.MoveTo(Vector2.Clamp(next, Vector2.Zero, p.ScreenCentre * 2 - Vector2.One));
                    p.Frame();
                }
                p.Frames(2);
                if (mark.ActiveInHierarchy) failures.Add($"level {level}: mark {mark.Name} did not take the trowel drawn over {across:P0} of its width");
                else if (overlap <= 0) failures.Add($"level {level}: mark {mark.Name} took the trowel before the two overlapped on the screen");
                else marksTaken++;
            }
            p.Release();
            p.Bot.Reset();
        }
        Assert.Empty(failures);
        Assert.Equal(BrikController.mc_this.phantomMasterok.Count, marksTaken);
    }

    /// <summary>
    /// Let go beside its ghost, a brick is not taken and the game answers: the ghost swells and
    /// flushes, the brick slides back to where it was handed over and can be dragged again — and then
    /// laid. Pressed again on its way back, it stays under the finger.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrickLetGoAwayFromItsGhost_IsNotTaken_TheGhostPulses_AndItComesBack(bool pressedOnTheWayBack)
    {
        using var run = new StageRun(StageTests.Wall(2), numLevel: 2, ("Ads:FillRate", "0"));
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.SpreadAll();
        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "a brick to drag");
        var brick = StagePlayer.AnyDraggableBrick()!;
        var camera = run.World.Rendering.MainCamera!;
        p.WaitUntilStill(brick);
        p.WaitUntilStill(camera.GameObject);
        var bricks = BrikController.mc_this;
        int b = bricks.briks.IndexOf(brick);
        var ghost = bricks.phantombriks[b];
        var handedOver = brick.Transform.Position;
        var brickOutline = new ScreenOutline();
        var ghostOutline = new ScreenOutline();
        brickOutline.Of(brick, camera);
        ghostOutline.Of(ghost, camera);

        // Down past the ghost's side: level with it on the screen, but a brick's width and more away.
        var from = brickOutline.Centre;
        float aside = (brickOutline.Max.X - brickOutline.Min.X) * 1.3f;
        var to = new Vector2(ghostOutline.Centre.X + aside, ghostOutline.Centre.Y);
        p.Press(from);
        for (int i = 1; i <= 30; i++)
        {
            p.MoveTo(Vector2.Lerp(from, to, i / 30f));
            p.Frame();
        }
        brickOutline.Of(brick, camera);
        Assert.True(brickOutline.Covers(ghostOutline) < 0.1f, "the brick was let go beside its ghost");
        p.Release();

        Assert.True(brick.GetComponent<DragObject>()!.IsWork, "the brick can still be dragged");
        Assert.True(ghost.ActiveInHierarchy, "the ghost still shows");
        var pulse = ghost.GetComponent<AnimationPlayer>()!;
        Assert.True(pulse.IsPlaying("Miss"), "the ghost answers the miss");
        p.Frames(6);
        Assert.NotEqual(Vector3.One, ghost.Transform.LocalScale);
        if (pressedOnTheWayBack)
        {
            brickOutline.Of(brick, camera);
            var at = brick.Transform.Position;
            p.Press(brickOutline.Centre);
            p.Frames(30);
            Assert.True(Vector3.Distance(at, brick.Transform.Position) < 0.02f, "a brick pressed on its way back stays under the finger");
            p.Release();
            p.Frames(30);
        }
        else
        {
            p.Seconds(0.8f);
            Assert.True(Vector3.Distance(handedOver, brick.Transform.Position) < 1e-4f, $"the brick came back to where it was handed over ({brick.Transform.Position}, not {handedOver})");
        }
        Assert.False(pulse.IsPlaying("Miss"));
        Assert.Equal(Vector3.One, ghost.Transform.LocalScale);
        Assert.True(ghost.ActiveInHierarchy);

        p.LayBrick();
        Assert.False(ghost.ActiveInHierarchy);
    }

    private static bool LastOfItsCourse(int b)
    {
        int end = 0;
        foreach (int n in BrikController.mc_this.countBrickAndCementForStep)
        {
            end += n;
            if (b == end - 1) return true;
        }
        return false;
    }

    private static Lay DragStraight(StagePlayer p, Engine.Render.Camera camera, GameObject brick, GameObject ghost, int b)
    {
        var brickOutline = new ScreenOutline();
        var ghostOutline = new ScreenOutline();
        Assert.True(brickOutline.Of(brick, camera) && ghostOutline.Of(ghost, camera), $"brick {b} and its ghost are drawn");
        Assert.True(brickOutline.Covers(ghostOutline) < 0.5f, $"brick {b} is handed over clear of its ghost (it covers {brickOutline.Covers(ghostOutline):P0})");
        var drag = brick.GetComponent<DragObject>()!;
        var from = brickOutline.Centre;
        var direction = Vector2.Normalize(ghostOutline.Centre - from);
        p.Press(from);
        float cover = 0, coverAtTake = -1;
        for (int i = 1; i < 400 && drag.IsWork; i++)
        {
            brickOutline.Of(brick, camera);
            ghostOutline.Of(ghost, camera);
            cover = brickOutline.Covers(ghostOutline);
            if (cover >= 0.95f) break;
            p.MoveTo(from + direction * (PixelsPerFrame * i));
            p.Frame();
            if (!drag.IsWork) coverAtTake = cover;
        }
        if (drag.IsWork) coverAtTake = cover;
        p.Release();
        bool taken = !drag.IsWork && !ghost.ActiveInHierarchy;
        p.Frames(3);
        bool hit = !LastOfItsCourse(b) || CanvasControl.McThis.hitBrickUI!.ActiveInHierarchy;
        return new Lay(b, coverAtTake, taken, hit);
    }
}
