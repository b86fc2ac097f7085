using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Spreading as a player sees it: where a swipe may start, and which strip is next.</summary>
public class SpreadingTests
{
    private static string Shipped(string level) => File.ReadAllText(Path.Combine(BrickworkGame.DefaultContentFolder, "levels", level + ".json"));

    /// <summary>Plays level 3 up to its second course's spreading screen: one strip there, swiped up and down.</summary>
    private static StageRun AtLevel3sUpAndDownStrip()
    {
        var run = new StageRun(Shipped("Level3"), numLevel: 3);
        var p = run.Player;
        p.MakeMortar();
        p.PlayCourse(2);
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the second course's spreading screen");
        p.Seconds(1.5f); // the camera has come to the spreading view and the strip lies still
        return run;
    }

    /// <summary>
    /// The screen point of the drawn green bed under <paramref name="strip"/> at (<paramref name="u"/>,
    /// <paramref name="v"/>): −1 to 1 from end to end of the mark's top face (u along the wall, v from
    /// its front edge to its back edge); past ±1 is off it.
    /// </summary>
    private static Vector2 OnDrawnBed(StagePlayer p, CementSwipeController strip, float u, float v)
    {
        var mark = strip.greenZone!;
        var bounds = mark.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var local = new Vector3(bounds.Center.X + u * bounds.Extents.X, bounds.Max.Y, bounds.Center.Z + v * bounds.Extents.Z);
        return p.ScreenOf(mark.Transform.TransformPoint(local));
    }

    // Out and back along the strip's axis, a few times, from where the finger went down.
    private static void SwipeFrom(StagePlayer p, Vector2 start, bool alongX)
    {
        var axis = alongX ? Vector2.UnitX : Vector2.UnitY;
        p.Press(start);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 1; i <= 12; i++)
            {
                p.MoveTo(start + axis * (40f * i));
                p.Frame();
            }
            for (int i = 11; i >= -12; i--)
            {
                p.MoveTo(start + axis * (40f * i));
                p.Frame();
            }
            for (int i = -11; i <= 0; i++)
            {
                p.MoveTo(start + axis * (40f * i));
                p.Frame();
            }
        }
        p.Release();
    }

    [Theory]
    // On the lump, on the bed round it, out to its ends and edges.
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(-0.85f, 0f, true)]
    [InlineData(0.85f, 0f, true)]
    [InlineData(0f, 0.8f, true)]
    [InlineData(0f, -0.8f, true)]
    [InlineData(-0.8f, 0.75f, true)]
    [InlineData(0.8f, -0.75f, true)]
    // Past its ends, beyond its back edge (where the old press box stood up over the bed), on the brick face in front.
    [InlineData(1.3f, 0f, false)]
    [InlineData(-1.3f, 0.5f, false)]
    [InlineData(0f, 1.7f, false)]
    [InlineData(0.6f, 1.6f, false)]
    [InlineData(0f, -1.8f, false)]
    public void ASwipeStartingOnTheStripsDrawnBed_SpreadsIt_OneStartingOffItDoesNot(float u, float v, bool spreads)
    {
        using var run = AtLevel3sUpAndDownStrip();
        var p = run.Player;
        var strip = BrikController.mc_this.cements[0].GetComponent<CementSwipeController>()!;
        Assert.False(strip.lookX);

        SwipeFrom(p, OnDrawnBed(p, strip, u, v), strip.lookX);

        Assert.Equal(spreads, strip.ok);
        if (!spreads)
        {
            Assert.Equal(0f, strip.cement!.GetBlendShapeWeight(0));
            Assert.Equal(0f, strip.cement.GetBlendShapeWeight(2));
            Assert.True(CanvasControl.McThis.dropcementUI!.ActiveInHierarchy);
        }
        else
        {
            Assert.False(CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the course's only strip spread closes the spreading");
        }
    }

    [Fact]
    public void TheStripToSpreadNext_HasABrightFrameRoundItsDrawnBed_ThatGoesOnToTheNextStrip_AndAwayWhenAllAreSpread()
    {
        using var run = new StageRun("""{ "wall": { "courses": [ { "bricks": 2, "lookX": [false, true] } ] } }""", numLevel: 2);
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        p.Seconds(1.5f);
        var frame = run.World.Find("NextStripOutline")!.Find("Frame")!;
        var strips = BrikController.mc_this.cements;
        var first = strips[0].GetComponent<CementSwipeController>()!;
        var second = strips[1].GetComponent<CementSwipeController>()!;

        void FramesOnly(CementSwipeController marked, CementSwipeController other)
        {
            Assert.True(frame.ActiveInHierarchy, "the frame shows while a strip waits");
            var drawn = DrawnRect(p, frame);
            Assert.True(Inside(DrawnRect(p, marked.greenZone!), drawn), $"the frame {drawn} is round {marked.Name}'s bed");
            Assert.False(Inside(DrawnRect(p, other.greenZone!), drawn), "and not round the other strip's");
        }

        FramesOnly(first, second);
        p.BotUntil(() => first.ok, "the first strip spread");
        p.Frame();
        FramesOnly(second, first);
        p.BotUntil(() => second.ok, "the second strip spread");
        p.Frame();
        Assert.False(frame.ActiveInHierarchy, "nothing is left to mark");
    }

    // The spreading trowel works on the strip under the finger, on whichever strip of the course that
    // is, and hides no more than a narrow band of it: the strip stays in sight while it is spread.
    [Fact]
    public void TheSpreadingTrowel_PressesOnTheStripBeingSwiped_AndLeavesItInSight()
    {
        using var run = new StageRun(StageTests.Wall(3), numLevel: 2);
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        p.Seconds(1.5f);
        var trowel = BrikController.mc_this.masterokForCement[0];
        float half = new Brickwork.Game.Content.Levels.WallDescription().BrickLength / 2;
        var worked = new HashSet<string>();
        var faults = new List<string>();
        p.AfterFrame = () =>
        {
            var pressed = run.World.ColliderPointer.PressedObject;
            var strip = pressed?.GetComponent<CementSwipeController>();
            if (strip == null || strip.ok || !trowel.ActiveInHierarchy) return;
            worked.Add(strip.Name);
            float off = trowel.Transform.Position.X - strip.Transform.Position.X;
            if (MathF.Abs(off) > half + 0.02f && faults.Count < 5) faults.Add($"the trowel stood {off:0.000} from {strip.Name}, which was being swiped");
            var bed = DrawnRect(p, strip.greenZone!);
            var tool = DrawnRect(p, trowel);
            float covered = Overlap(bed, tool) / Area(bed);
            if (covered > 0.3f && faults.Count < 5) faults.Add($"the trowel hid {covered:P0} of {strip.Name}'s bed");
        };
        p.SpreadAll();
        Assert.Empty(faults);
        Assert.Equal(3, worked.Count);
    }

    private static float Area((Vector2 Min, Vector2 Max) r) => MathF.Max(0, r.Max.X - r.Min.X) * MathF.Max(0, r.Max.Y - r.Min.Y);

    private static float Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) => Area((Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max)));

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(2024UL)]
    public void TheBot_StartsItsSwipesAtSeededPointsAllOverTheStripsDrawnBed_NotAtTheLump(ulong seed)
    {
        using var run = new StageRun(StageTests.Wall(3), numLevel: 2);
        run.World.Services.Random = new Brickwork.Engine.Storage.RandomSource(seed);
        var p = run.Player;
        p.MakeMortar();
        p.Scoop();
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        var strips = BrikController.mc_this.cements;
        var pointer = run.Host.Pointer;
        var offsets = new List<Vector2>();
        p.Bot.Reset();
        for (int frame = 0; frame < 60 * 60 && CanvasControl.McThis.dropcementUI!.ActiveInHierarchy; frame++)
        {
            bool wasHeld = pointer.Held;
            p.Bot.Act();
            if (pointer.Held && !wasHeld)
            {
                // The strip the bot works on is the first not spread; its press lands on that strip's drawn bed.
                var strip = strips.Find(s => !s.GetComponent<CementSwipeController>()!.ok)!.GetComponent<CementSwipeController>()!;
                var bed = DrawnRect(p, strip.greenZone!);
                var at = pointer.Position;
                Assert.True(Inside((at, at), bed), $"the bot pressed at {at}, off the drawn bed {bed}");
                offsets.Add(at - p.ScreenOf(strip.Transform.Position));
            }
            p.Frame();
        }
        Assert.False(CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the bot spread every strip");
        Assert.True(offsets.Count >= 3);
        // Not the lump's middle, and not one place over and over.
        Assert.True(offsets.FindAll(o => o.Length() > 15f).Count >= offsets.Count - 1, string.Join(", ", offsets));
        Assert.True(offsets.Exists(o => Vector2.Distance(o, offsets[0]) > 15f), string.Join(", ", offsets));
    }

    // The screen rectangle round every point of the object and its children as they are (or were last) drawn.
    private static (Vector2 Min, Vector2 Max) DrawnRect(StagePlayer p, GameObject thing)
    {
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        var renderers = new List<MeshRenderer>();
        thing.GetComponentsInChildren(renderers, includeInactive: true); // a spread strip's mark is put away, but it lay there
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            foreach (var v in r.Mesh!.Positions)
            {
                var s = p.ScreenOf(r.Transform.TransformPoint(v));
                lo = Vector2.Min(lo, s);
                hi = Vector2.Max(hi, s);
            }
        }
        return (lo, hi);
    }

    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;
}
