/*
 * Plays level 2 with a scripted pointer and checks the on-screen instructions at each construction
 * stage. The theory has PlayTo drive a fresh run through the stages in order and stop at the named
 * one, returning the objects handled there. ShownText then searches the canvas for the prompt,
 * whose box is compared with the screen limits and, through DrawnRect and Overlap, with those
 * objects. The second test plays on to the win panel, checking two of the prompts after each
 * frame. Controllers are reached through static instances, so a StageRun must be created before
 * anything reads them.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Every stage says what to do, in words on the screen, under the heads-up display and clear of what the player works on.</summary>
public class PromptTests
{
    /// <summary>
    /// Each row pairs a stage name that PlayTo understands with a fragment of its prompt. The
    /// fragment is matched case-sensitively, so rewording a prompt means changing its row.
    /// </summary>
    public static TheoryData<string, string> Stages() => new()
    {
        { "choice", "Pour water and cement" },
        { "pour", "Hold to pour" },
        { "stir", "Stir round and round" },
        { "scoop", "Hold to scoop mortar" },
        { "marks", "Drag the trowel over" },
        { "spread", "Swipe both ways to spread" },
        { "lay", "onto its outline" },
        { "hammer", "Tap to hammer" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void OnLevel2_EveryStageShowsItsPrompt_BetweenTheHudAndTheBottom_ClearOfWhatItWorksOn(string stage, string words)
    {
        using var run = new StageRun(StageTests.Wall(2), numLevel: 2);
        var p = run.Player;
        var worksOn = PlayTo(p, stage);
        p.Frames(2);

        var text = ShownText(CanvasControl.McThis.GameObject, words);
        Assert.True(text != null, $"no prompt saying \"{words}\" shows on the {stage} stage");
        var box = text.GameObject.Parent!.GetComponent<UiRect>()!.ScreenRect;
        var screen = run.Host.Pointer;

        // Under the heads-up display, above the banner's strip at the bottom (170 of the 1920 canvas units).
        float hudBottom = float.MaxValue;
        // Screen Y grows upwards from the bottom, so a rectangle's Y is its lower edge, and the
        // smaller of the two is the limit for the prompt's top.
        foreach (var name in new[] { "CoinBox", "LevelBadge" }) hudBottom = MathF.Min(hudBottom, run.World.Find(name)!.GetComponent<UiRect>()!.ScreenRect.Y);
        Assert.True(box.Max.Y <= hudBottom, $"the {stage} prompt reaches {box.Max.Y}, over the heads-up display from {hudBottom}");
        // The strip scales with the screen height: on a screen 960 pixels high it takes 170 / 1920
        // * 960 = 85 pixels.
        Assert.True(box.Y >= 170f / 1920f * screen.ScreenHeight, $"the {stage} prompt sits at {box.Y}, on the banner's strip");
        Assert.True(box.X >= 0 && box.Max.X <= screen.ScreenWidth, $"the {stage} prompt runs off the screen: {box}");

        foreach (var thing in worksOn)
        {
            // Interface elements already have a screen rectangle; scene objects have to be
            // projected through the camera, point by point.
            var drawn = thing.GetComponent<UiRect>() is { } rect ? rect.ScreenRect : DrawnRect(p, thing);
            Assert.False(Overlap(box, drawn), $"the {stage} prompt {box} lies over {thing.Name}, drawn at {drawn}");
        }
    }

    [Fact]
    public void TheMarksAndLayingPrompts_ShowOnlyOnTheirStages()
    {
        using var run = new StageRun(StageTests.Wall(2), numLevel: 2);
        var p = run.Player;
        var canvas = CanvasControl.McThis.GameObject;
        bool marksSeen = false, laySeen = false;
        // This runs after every frame the player steps, including those inside MakeMortar and
        // PlayCourse, so it must be set before play starts.
        p.AfterFrame = () =>
        {
            bool marks = ShownText(canvas, "Drag the trowel over") != null;
            bool lay = ShownText(canvas, "onto its outline") != null;
            var bricks = BrikController.mc_this;
            bool trowelWaits = LevelController.mc_this.masterokObj!.GetComponent<DragObject>()!.IsWork && StagePlayer.ActiveMarks().Count > 0;
            // The laying prompt is due as soon as the brick selection screen opens, even if no
            // brick can be dragged yet.
            bool brickWaits = StagePlayer.AnyDraggableBrick() != null || CanvasControl.McThis.selectBrickUI!.ActiveInHierarchy;
            Assert.Equal(trowelWaits, marks);
            Assert.Equal(brickWaits, lay);
            Assert.False(marks && lay);
            // Remembers that each prompt appeared at least once; otherwise a run in which neither
            // prompt nor its condition ever came up would pass.
            marksSeen |= marks;
            laySeen |= lay;
        };
        p.MakeMortar();
        p.PlayCourse(2);
        p.Until(() => CanvasControl.McThis._panelWin!.ActiveInHierarchy, "the win panel");
        Assert.True(marksSeen && laySeen);
    }

    // Plays a fresh level 2 up to the stage and says what the player works on there.
    private static GameObject[] PlayTo(StagePlayer p, string stage)
    {
        // Each check returns with its stage still open, and later stages build on the steps before
        // them, so the order matters. A name that matches no check ends up at the hammer stage.
        var level = LevelController.mc_this;
        var bricks = BrikController.mc_this;
        var choice = CanvasControl.McThis.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        var bucket = level.GameObject.World!.Find("Vedro")!;
        if (stage == "choice") return [choice.waterBTN!.GameObject, choice.cementBTN!.GameObject, bucket];
        p.Choose(cement: true);
        if (stage == "pour")
        {
            // Nothing is pressed yet, so the prompt has to be visible before the player starts to
            // hold.
            p.Frames(60);
            return [level.cementObj!, bucket];
        }
        p.PourToFull();
        p.Choose(cement: false);
        p.PourToFull();
        p.Until(() => CanvasControl.McThis.rotateUI!.ActiveInHierarchy, "the mixing screen");
        if (stage == "stir")
        {
            p.Frames(60);
            return [level.palka!, bucket];
        }
        p.Stir();
        p.Until(() => CanvasControl.McThis.giveCementUI!.ActiveInHierarchy, "the trowel-loading screen");
        if (stage == "scoop") return [level.masterokObj!, bucket];
        p.Scoop();
        p.WaitForMarks();
        if (stage == "marks") return [level.masterokObj!, .. StagePlayer.ActiveMarks()];
        p.DragTrowelOverMarks();
        p.Until(() => CanvasControl.McThis.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        if (stage == "spread")
        {
            // Lets the camera reach the spreading view and the strips come to rest before anything
            // is measured.
            p.Seconds(1.5f);
            var strips = new List<GameObject>();
            foreach (var s in bricks.cements) strips.Add(s.GetComponent<CementSwipeController>()!.greenZone!);
            return [.. strips];
        }
        p.SpreadAll();
        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "a brick to lay");
        if (stage == "lay")
        {
            p.Seconds(1f);
            var brick = StagePlayer.AnyDraggableBrick()!;
            // Bricks and their ghosts share an index: the brick at 1 belongs on the ghost at 1.
            return [brick, bricks.phantombriks[bricks.briks.IndexOf(brick)]];
        }
        // The wall has two bricks in its course, and both must be laid before the hit screen
        // opens.
        p.LayBrick();
        p.LayBrick();
        p.Until(() => CanvasControl.McThis.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        p.Seconds(1f);
        return [.. bricks.briks];
    }

    private static Text? ShownText(GameObject root, string words)
    {
        // A hidden object rules out its whole branch, so text that exists but is not displayed
        // counts as missing.
        if (!root.ActiveInHierarchy) return null;
        var text = root.GetComponent<Text>();
        if (text != null && text.Value.Contains(words, StringComparison.Ordinal)) return text;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = ShownText(root.GetChild(i), words);
            if (found != null) return found;
        }
        return null;
    }

    // The screen rectangle round every drawn point of the object and its shown children.
    private static Rect DrawnRect(StagePlayer p, GameObject thing)
    {
        // The corners start inverted, so the first projected point replaces both.
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        var renderers = new List<MeshRenderer>();
        thing.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            foreach (var v in r.Mesh!.Positions)
            {
                var s = p.ScreenOf(r.Transform.TransformPoint(v));
                lo = Vector2.Min(lo, s);
                hi = Vector2.Max(hi, s);
            }
        }
        // Without this check, an object with no renderers would keep the inverted corners, overlap
        // nothing and let the test pass without measuring anything.
        Assert.True(renderers.Count > 0, $"{thing.Name} draws nothing");
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 count as clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
