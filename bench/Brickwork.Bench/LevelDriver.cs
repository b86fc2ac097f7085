/*
 * Plays a level by changing the scripted pointer and then running a frame, so that the game gets
 * to see each change. PlayCourses follows a fixed order: cement, water, stirring, then for each
 * course loading the trowel, spreading, laying and hammering. A stage first waits for its screen
 * or object through Until, which throws when the wait runs out. Progress is read from the game's
 * static controllers, while positions go through the camera of the world passed in, so both must
 * belong to the same running game.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Bench;

/// <summary>
/// Plays a level through the pointer alone, as the stage tests' scripted player does (it looks at
/// where things are through the main camera and never calls a stage's operations). A stand-in until
/// the game's own autoplay bot plays the benchmark. Every frame goes through <see cref="step"/>, which
/// the benchmark times.
/// </summary>
internal sealed class LevelDriver(World world, ScriptedPointer pointer, Action step)
{
    /// <summary>
    /// Bounds each wait or open-ended loop at 1,200 turns. A turn is usually one frame, but a tap
    /// in HammerAll spends two.
    /// </summary>
    private const int Patience = 60 * 20;

    private static CanvasControl Canvas => CanvasControl.McThis;
    private static LevelController Level => LevelController.mc_this;
    private static BrikController Bricks => BrikController.mc_this;

    private Vector2 ScreenCentre => new(pointer.ScreenWidth / 2f, pointer.ScreenHeight / 2f);

    /// <summary>Plays every course of the level from the choice screen to the win panel.</summary>
    public void PlayLevel(int[] courses)
    {
        PlayCourses(courses);
        Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
    }

    /// <summary>Plays every course, up to the last brick's last blow (the win's celebration starts then).</summary>
    public void PlayCourses(int[] courses)
    {
        Choose(cement: true);
        HoldUntilClosed(() => Canvas.touchEndHoldUI!);
        Choose(cement: false);
        HoldUntilClosed(() => Canvas.touchEndHoldUI!);
        Stir();
        foreach (int bricks in courses)
        {
            Until(() => Canvas.giveCementUI!.ActiveInHierarchy, "the trowel-loading screen");
            HoldUntilClosed(() => Canvas.giveCementUI!);
            DragTrowelOverMarks();
            SpreadAll();
            // The count must match the bricks the game hands out: one too many and LayBrick waits
            // in vain, one too few and the hit screen may not come.
            for (int i = 0; i < bricks; i++) LayBrick();
            HammerAll();
        }
    }

    private void Frame() => step();

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame, and
    /// once more after the last, so that frame's effect still counts.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < Patience; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new InvalidOperationException("The driver waited in vain for " + what + ".");
    }

    private Vector2 ScreenOf(Vector3 p)
    {
        var s = world.Rendering.MainCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    internal static Vector2 CentreOf(GameObject ui) => ui.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>A press and a release at <paramref name="at"/>, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        pointer.Press(at);
        Frame();
        pointer.Release();
        Frame();
    }

    private void Choose(bool cement)
    {
        Until(() => Canvas.selectWaterCementUI!.ActiveInHierarchy, "the choice screen");
        var choice = Canvas.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        Tap(CentreOf((cement ? choice.cementBTN! : choice.waterBTN!).GameObject));
    }

    /// <summary>
    /// Only the closing is waited for: the screen must be open by the end of the first pressed
    /// frame, or the hold ends at once. The function is called again on each test, so it reads the
    /// current object.
    /// </summary>
    private void HoldUntilClosed(Func<GameObject> screen)
    {
        pointer.Press(ScreenCentre);
        Frame();
        Until(() => !screen().ActiveInHierarchy, "a held screen to close");
        pointer.Release();
        Frame();
    }

    private void Stir()
    {
        Until(() => Canvas.rotateUI!.ActiveInHierarchy, "the mixing screen");
        var stick = Level.palka!;
        var last = stick.Transform.Position;
        // The centre below is taken only once, so the stick must first come to rest: three frames
        // in a row without movement, with any movement setting the count back to 0.
        for (int i = 0, still = 0; i < Patience && still < 3; i++)
        {
            Frame();
            var now = stick.Transform.Position;
            still = now == last ? still + 1 : 0;
            last = now;
        }
        var centre = ScreenOf(stick.Transform.Position + new Vector3(0, 0.3f, 0));
        pointer.Press(centre);
        Frame();
        float angle = 0f;
        for (int i = 0; i < Patience && Canvas.rotateUI!.ActiveInHierarchy; i++)
        {
            // A quarter radian a frame makes a full circle of 40 pixels radius in about 25 frames;
            // the first move lands about (38.8, 9.9) from the centre.
            angle += 0.25f;
            pointer.MoveTo(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f);
            Frame();
        }
        pointer.Release();
        Frame();
    }

    private void DragTrowelOverMarks()
    {
        var trowel = Level.masterokObj!;
        Until(() => trowel.GetComponent<DragObject>()!.IsWork && AnyActive(Bricks.phantomMasterok), "the trowel marks");
        // The active marks are collected before the drag, so marks that go inactive on the way do
        // not disturb the loop; CarryOver returns at once for those.
        var marks = new List<GameObject>();
        foreach (var m in Bricks.phantomMasterok) if (m.ActiveInHierarchy) marks.Add(m);
        var relay = Relay(trowel, "Masterok");
        pointer.Press(ScreenOf(trowel.Transform.Position));
        Frame();
        foreach (var mark in marks) CarryOver(relay, Target(mark), 60, atOwnDepth: false);
        pointer.Release();
        Frame();
    }

    private static bool AnyActive(List<GameObject> list)
    {
        foreach (var g in list) if (g.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>
    /// Steers by feedback: each frame measures the screen distance still left and moves the pointer
    /// by half of it, at most 60 pixels. A gap of 200 gives 100, cut to 60; a gap of 50 gives 25.
    /// It ends when the target goes inactive or the frames run out, without reporting which.
    /// </summary>
    private void CarryOver(GameObject carried, GameObject target, int frames, bool atOwnDepth)
    {
        for (int i = 0; i < frames && target.ActiveInHierarchy; i++)
        {
            var from = carried.Transform.Position;
            var goal = target.Transform.Position;
            // Bricks keep their Z and are matched in X and Y; the trowel keeps its height and is
            // matched in X and Z.
            var above = atOwnDepth ? new Vector3(goal.X, goal.Y, from.Z) : new Vector3(goal.X, from.Y, goal.Z);
            var move = (ScreenOf(above) - ScreenOf(from)) * 0.5f;
            if (move.Length() > 60f) move = Vector2.Normalize(move) * 60f;
            pointer.MoveTo(pointer.Position + move);
            Frame();
        }
    }

    private static GameObject Relay(GameObject owner, string tag)
    {
        if (owner.CompareTag(tag)) return owner;
        for (int i = 0; i < owner.ChildCount; i++) if (owner.GetChild(i).CompareTag(tag)) return owner.GetChild(i);
        throw new InvalidOperationException($"'{owner.Name}' has no relay tagged {tag}.");
    }

    /// <summary>
    /// Looks at direct children only, and falls back to the holder itself where Relay would throw.
    /// </summary>
    private static GameObject Target(GameObject holder)
    {
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).CompareTag("ColisionDetect")) return holder.GetChild(i);
        return holder;
    }

    private void SpreadAll()
    {
        Until(() => Canvas.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        Frame();
        Frame();
        for (int s = 0; s < Bricks.cements.Count && Canvas.dropcementUI!.ActiveInHierarchy; s++)
        {
            var strip = Bricks.cements[s].GetComponent<CementSwipeController>()!;
            if (strip.ok) continue;
            var axis = strip.lookX ? Vector2.UnitX : Vector2.UnitY;
            pointer.Press(ScreenOf(strip.Transform.Position));
            Frame();
            // A stroke out and one back return the pointer to its start unless the strip finishes
            // midway; after eight such rounds the next strip gets its turn.
            for (int round = 0; round < 8 && !strip.ok; round++)
            {
                Swipe(axis * 500f, strip);
                Swipe(-axis * 500f, strip);
            }
            pointer.Release();
            Frame();
        }
    }

    private void Swipe(Vector2 by, CementSwipeController strip)
    {
        var from = pointer.Position;
        for (int i = 1; i <= 12 && !strip.ok; i++)
        {
            // Each point is computed from the start of the stroke, about 42 pixels apart for a 500
            // pixel swipe.
            pointer.MoveTo(from + by * (i / 12f));
            Frame();
        }
    }

    private void LayBrick()
    {
        Until(() => DraggableBrick() != null, "a brick to be handed out");
        var brick = DraggableBrick()!;
        // Bricks and ghosts are paired by index, so both lists must keep the same order.
        var ghost = Bricks.phantombriks[Bricks.briks.IndexOf(brick)];
        pointer.Press(ScreenOf(brick.Transform.Position));
        Frame();
        CarryOver(Relay(brick, "Brick"), Target(ghost), 90, atOwnDepth: true);
        pointer.Release();
        Frame();
        // A brick that can still be dragged after the release would be picked again by the next
        // LayBrick, so the run stops here.
        if (brick.GetComponent<DragObject>()!.IsWork) throw new InvalidOperationException("The driver's brick was not taken as placed.");
    }

    private static GameObject? DraggableBrick()
    {
        foreach (var b in Bricks.briks) if (b.GetComponent<DragObject>()!.IsWork) return b;
        return null;
    }

    private void HammerAll()
    {
        Until(() => Canvas.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        for (int i = 0; i < Patience && Canvas.hitBrickUI!.ActiveInHierarchy; i++)
        {
            // Taps only while no hit animation is active; otherwise a plain frame lets it play on.
            if (!HitBrick.mc_this.animActive) Tap(ScreenCentre);
            else Frame();
        }
    }
}
