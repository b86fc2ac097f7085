/*
 * Plays short levels through StageRun and checks on which frames hints, praise and stage screens
 * show and hide. The tests drive the stages through the run's player, and its AfterFrame callback
 * samples the scene after a frame. Timeline turns those samples into a list of open and close
 * events, so a test can compare frame numbers once the level is over; another test installs its
 * own callback to measure scale and count particles. The rest look at the objects directly between
 * steps. Every test creates its StageRun first, because the controllers are then read from static
 * fields.
 */
using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Stages;

/// <summary>
/// Praise pop-ups and hints met in a level played through the stages: when each comes, that it comes
/// only then, and that none of them keeps a press from the stage under it.
/// </summary>
public class FeedbackPlayTests
{
    /// <summary>What came and went on screen, frame by frame: stage screens, hints and pop-ups.</summary>
    private sealed class Timeline
    {
        /// <summary>
        /// These three lists run in parallel: index i is one object, its label and its state at the
        /// last sample. Add to them only through Watch, or Sample will pair the wrong entries.
        /// </summary>
        private readonly List<GameObject> watched = new();
        private readonly List<string> names = new();
        private readonly List<bool> was = new();
        /// <summary>
        /// Filled in frame order; within one frame, in the order the objects were watched.
        /// </summary>
        public readonly List<(int Frame, string What)> Events = new();
        private int frame;

        /// <summary>
        /// Needs the canvas of a running StageRun, and takes over the player's AfterFrame:
        /// assigning that again later would stop the recording.
        /// </summary>
        public Timeline(StageRun run)
        {
            var c = CanvasControl.McThis;
            // Screens are logged under their own object names, so the tests search for texts such
            // as "open TouchAndHoldUI".
            foreach (var screen in new[] { c.touchEndHoldUI!, c.dropcementUI!, c.hitBrickUI!, c.selectBrickUI!, c.giveCementUI! }) Watch(screen, screen.Name);
            Watch(c.ScTutorial!._tutor1!, "hint 1");
            Watch(c.ScTutorial._tutor2!, "hint 2");
            Watch(c.tutorialDrag!, "drag hint");
            // All small praises share one label, as do all big ones, so a test needn't know which
            // of them was picked.
            foreach (var w in c.ScWow!.ListSmallWow) Watch(w, "small praise");
            foreach (var w in c.ScWow.ListBigWow) Watch(w, "big praise");
            Watch(c.ScWow.ObjWow!, "obj praise");
            run.Player.AfterFrame = Sample;
        }

        private void Watch(GameObject go, string name)
        {
            watched.Add(go);
            names.Add(name);
            // The state at this moment is the baseline: an object already showing gives no "open"
            // event until it has closed and come back.
            was.Add(go.ActiveInHierarchy);
        }

        private void Sample()
        {
            // Counted before the comparison, so the first sampled frame is 1.
            frame++;
            for (int i = 0; i < watched.Count; i++)
            {
                // Taken from the hierarchy, so an object also counts as closed when a parent is
                // switched off. One that opens and closes between two samples leaves no event.
                bool now = watched[i].ActiveInHierarchy;
                if (now != was[i]) Events.Add((frame, (now ? "open " : "close ") + names[i]));
                was[i] = now;
            }
        }

        /// <summary>
        /// Gives the frames in ascending order, and an empty list if the event never came. A frame
        /// appears twice if two objects with the same label changed in it.
        /// </summary>
        public List<int> FramesOf(string what)
        {
            var frames = new List<int>();
            foreach (var (f, w) in Events) if (w == what) frames.Add(f);
            return frames;
        }
    }

    [Fact]
    public void OnLevelOne_HintsComeWhenTheirStageOpens_OncePerDevice_AndPraiseWhenACourseIsSpreadAndHammered()
    {
        // Two courses, of one and two bricks: the second course is what shows that a hint doesn't
        // come again.
        using var run = new StageRun(StageTests.Wall(1, 2), numLevel: 1, ("Ads:FillRate", "0"));
        var line = new Timeline(run);
        WinCoinsPlayTests.PlayToWin(run, 1, 2);

        var pourOpens = line.FramesOf("open TouchAndHoldUI");
        Assert.Equal(2, pourOpens.Count); // one for each ingredient
        // Comparing whole lists checks two things at once: the hint opened in the very frame its
        // screen first did, and at no other time.
        Assert.Equal(new[] { pourOpens[0] }, line.FramesOf("open hint 1"));
        var spreadOpens = line.FramesOf("open DropCementUI");
        Assert.Equal(2, spreadOpens.Count);
        Assert.Equal(new[] { spreadOpens[0] }, line.FramesOf("open hint 2")); // course 2: already shown on this device
        // Each hint goes with its screen, not over the stages after it.
        Assert.Equal(new[] { line.FramesOf("close TouchAndHoldUI")[0] }, line.FramesOf("close hint 1"));
        Assert.Equal(new[] { line.FramesOf("close DropCementUI")[0] }, line.FramesOf("close hint 2"));

        // Frame for frame, small praise answers the end of spreading and big praise the end of
        // hammering, once for each course.
        Assert.Equal(line.FramesOf("close DropCementUI"), line.FramesOf("open small praise"));
        Assert.Equal(line.FramesOf("close HitBrickUI"), line.FramesOf("open big praise"));
        Assert.Equal(2, line.FramesOf("open big praise").Count);
        Assert.Empty(line.FramesOf("open obj praise"));
        Assert.Equal(1, run.Stored(PrefKeys.Tutor1));
        Assert.Equal(1, run.Stored(PrefKeys.Tutor2));

        // The drag hint: each time the trowel or a brick can be dragged, and gone before the next screen.
        Assert.Equal(2 + 3, line.FramesOf("open drag hint").Count);
        var opens = line.FramesOf("open drag hint");
        var closes = line.FramesOf("close drag hint");
        // Equal counts let opens[i] and closes[i] be read below as one showing of the hint.
        Assert.Equal(opens.Count, closes.Count);
        foreach (var (f, what) in line.Events)
        {
            // Keeps the stage screens' events, both openings and closings; the labels given to
            // hints and praise don't end in "UI".
            if (!what.EndsWith("UI", StringComparison.Ordinal)) continue;
            // The closing frame itself is allowed: with the hint up from frame 40 to 55, a screen
            // event at 54 fails and one at 55 passes.
            for (int i = 0; i < opens.Count; i++)
                Assert.False(f >= opens[i] && f < closes[i], $"the drag hint still up at frame {f}, when {what}");
        }
    }

    [Fact]
    public void PraiseIsOnePopUpAtATime_WordOrEmoji_AndTheWordBouncesInAndOut()
    {
        using var run = new StageRun(StageTests.Wall(2, 1), numLevel: 2, ("Ads:FillRate", "0"));
        var wow = CanvasControl.McThis.ScWow!;
        var popUps = new List<GameObject>(wow.ListSmallWow);
        popUps.AddRange(wow.ListBigWow);
        popUps.Add(wow.ObjWow!);
        // Highest and running totals over the whole level, updated by the callback and asserted
        // only after play ends.
        int mostPopUps = 0, mostEmojis = 0, emojiFrames = 0, bounces = 0;
        GameObject? shown = null;
        float biggest = 0, last = 0;
        run.Player.AfterFrame = () =>
        {
            int up = 0;
            GameObject? now = null;
            foreach (var w in popUps) if (w.ActiveInHierarchy) { up++; now = w; }
            mostPopUps = Math.Max(mostPopUps, up);
            // A bounce is judged when its pop-up goes or gives way to another. By then biggest
            // holds its peak scale and last its scale in the final frame it was seen: a peak of
            // 1.2 and an end of 0.3 count, an end of 1 doesn't.
            if (now != shown)
            {
                // The one before bounced past its size and left small, not at full size.
                if (shown != null && biggest > 1.05f && last < 0.5f) bounces++;
                shown = now;
                biggest = 0;
            }
            if (now != null)
            {
                last = now.Transform.LocalScale.X;
                biggest = MathF.Max(biggest, last);
            }
            int emojis = 0;
            foreach (var burst in LevelController.mc_this.emojis)
                foreach (var fx in burst.particles) emojis += fx.ParticleCount;
            if (emojis > 0) emojiFrames++;
            mostEmojis = Math.Max(mostEmojis, emojis);
            // Words and emoji are added together, so one of each in the same frame makes 2 and
            // breaks the limit of 1.
            mostPopUps = Math.Max(mostPopUps, up + emojis);
        };
        WinCoinsPlayTests.PlayToWin(run, 2, 1);
        // Leaves time for the last praise to go, since its bounce is counted only once it has
        // gone.
        run.Player.Seconds(2f);
        Assert.Equal(1, mostPopUps);
        Assert.Equal(4, bounces); // a small and a big praise for each course
        Assert.True(emojiFrames > 0, "no emoji came");
        Assert.Equal(1, mostEmojis);
    }

    [Fact]
    public void TheDragHint_GoesWhenItsBrickIsLetGo()
    {
        // Level 1, because the drag hint doesn't come on level 2.
        using var run = new StageRun(StageTests.Wall(2), numLevel: 1, ("Ads:FillRate", "0"));
        var p = run.Player;
        var hint = CanvasControl.McThis.tutorialDrag!;
        p.MakeMortar();
        p.Scoop();
        p.WaitForMarks();
        Assert.True(hint.ActiveSelf);
        p.DragTrowelOverMarks(framesPerMark: 20);
        Assert.False(hint.ActiveSelf);
        p.SpreadAll();
        for (int b = 0; b < 2; b++)
        {
            p.Until(() => StagePlayer.AnyDraggableBrick() != null, "a brick to drag");
            Assert.True(hint.ActiveSelf);
            var brick = StagePlayer.AnyDraggableBrick()!;
            Assert.True(p.Bot.PressOn(brick));
            p.Frames(5);
            Assert.True(hint.ActiveSelf); // shown while it is dragged
            // A brick and its ghost have the same index in the two lists.
            p.CarryOnto(brick, BrikController.mc_this.phantombriks[BrikController.mc_this.briks.IndexOf(brick)], 40);
            p.Release();
            Assert.False(hint.ActiveSelf);
        }
    }

    [Fact]
    public void OnALaterLevel_NoHintComes_ButThePraiseDoes()
    {
        // A single course, so each kind of praise is due exactly once.
        using var run = new StageRun(StageTests.Wall(1), numLevel: 2, ("Ads:FillRate", "0"));
        var line = new Timeline(run);
        WinCoinsPlayTests.PlayToWin(run, 1);
        Assert.Empty(line.FramesOf("open hint 1"));
        Assert.Empty(line.FramesOf("open hint 2"));
        Assert.Empty(line.FramesOf("open drag hint"));
        Assert.Single(line.FramesOf("open small praise"));
        Assert.Single(line.FramesOf("open big praise"));
    }

    [Fact]
    public void PressesOnAHintOrAPopUp_ReachTheStageUnderIt()
    {
        // The second course matters: after the first is hammered the scooping screen opens again
        // instead of the win panel, while the big praise is still up.
        using var run = new StageRun(StageTests.Wall(1, 1), numLevel: 1, ("Ads:FillRate", "0"));
        var p = run.Player;
        var canvas = CanvasControl.McThis;

        // The pouring hint: pour by holding on it.
        p.Choose(cement: true);
        var hint = canvas.ScTutorial!._tutor1!;
        Assert.True(hint.ActiveInHierarchy);
        // The press lands on the middle of the hint, so the pour can finish only if the hint lets
        // it through.
        p.Press(StagePlayer.CentreOf(hint));
        p.Until(() => !canvas.touchEndHoldUI!.ActiveInHierarchy, "the pour under the hint to finish");
        p.Release();
        p.Choose(cement: false);
        p.PourToFull();
        p.Stir();
        p.Scoop();
        p.DragTrowelOverMarks();

        // The spreading hint lies over the strips' screen: swipe through it.
        p.Until(() => canvas.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        Assert.True(canvas.ScTutorial._tutor2!.ActiveInHierarchy);
        p.SpreadAll();
        // Read straight after the spreading, while the small praise is still the current one; the
        // brick is then laid with no wait for it to go.
        var small = canvas.ScWow!.CurWow!;
        Assert.True(small.ActiveInHierarchy);
        p.LayBrick();

        // The big praise comes as the hammering ends and the scooping screen opens under it: scoop by holding on it.
        p.HammerAll();
        var big = canvas.ScWow.CurWow!;
        Assert.Contains(big, canvas.ScWow.ListBigWow);
        p.Until(() => canvas.giveCementUI!.ActiveInHierarchy, "the scooping screen");
        Assert.True(big.ActiveInHierarchy, "the pop-up is still up");
        var give = LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>()!["Give0"];
        // Progress is measured from here, so the scoop has to move during the press itself.
        float before = give.Time;
        p.Press(StagePlayer.CentreOf(big));
        p.Seconds(0.3f);
        // Still up after the hold: the press neither closed the pop-up nor was stopped by it.
        Assert.True(big.ActiveInHierarchy);
        Assert.True(give.Time > before + 0.1f, $"Give0 went from {before} to {give.Time} under the pop-up");
        p.Until(() => !canvas.giveCementUI!.ActiveInHierarchy, "the scoop to finish");
        p.Release();
    }
}
