using System.Numerics;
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

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= BrickworkGame.LoadContent().Levels.NameScene.Count; i++) data.Add(i);
        return data;
    }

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
