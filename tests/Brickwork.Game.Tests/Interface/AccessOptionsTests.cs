/*
 * Runs the game through GameRun and checks what the access settings change: switch labels, stored
 * preferences, pointer latching, panel bounds, camera speed, confetti, and the inks and words of
 * the marks. Each test makes its own run and brings it to the level scene before touching an
 * option, either by tapping the pause overlay's switches or through the AccessOptions setters.
 * Looks are read after at least one further frame, because the scene picks a new setting up while
 * it steps. PlayLevelOneWatching plays a whole level for the two panel tests, and GlideFrames
 * times one camera move for the motion test.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The gentler controls' and the colour-blind marks' switches: stored, kept over a restart, and doing what they say.</summary>
public class AccessOptionsTests
{
    /// <summary>
    /// Width and height in pixels: two upright windows, one nearly square and one wide. The
    /// banner's strip is worked out from both numbers, so each shape leaves the panels different
    /// room.
    /// </summary>
    public static TheoryData<int, int> Shapes() => new() { { 720, 1280 }, { 900, 700 }, { 1280, 720 }, { 768, 1024 } };

    private static string Label(GameRun run, string control) => run.World.Find(control)!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void TheFourSwitchesOnThePauseOverlay_SayWhatIsOn_AndSurviveARestart()
    {
        // Declared outside both runs so that it outlives them: the second run must open the very
        // folder the first one wrote to.
        using var data = new TempFolder();
        // The block closes the first run before the second opens, so what the second shows has to
        // come from the stored files.
        using (var run = new GameRun(data.Path))
        {
            run.UntilLevelScene();
            run.Host.TapKey(KeyCode.Escape);
            Assert.Equal(ShippedTexts.Default(AccessTexts.HoldPress), Label(run, "HoldSwitch"));
            Assert.Equal("Size 100 %", Label(run, "SizeSwitch"));
            Assert.Equal(ShippedTexts.Default(AccessTexts.MotionFull), Label(run, "MotionSwitch"));
            Assert.Equal(ShippedTexts.Default(AccessTexts.MarksPlain), Label(run, "ColourSwitch"));
            Assert.False(run.World.Pointer.HoldLatches);

            run.Tap("HoldSwitch");
            // The sizes go 100, 125, 150, so two taps reach the largest.
            run.Tap("SizeSwitch");
            run.Tap("SizeSwitch");
            run.Tap("MotionSwitch");
            run.Tap("ColourSwitch");
            Assert.Equal(ShippedTexts.Default(AccessTexts.HoldToggle), Label(run, "HoldSwitch"));
            Assert.Equal("Size 150 %", Label(run, "SizeSwitch"));
            Assert.Equal(ShippedTexts.Default(AccessTexts.MotionReduced), Label(run, "MotionSwitch"));
            Assert.Equal(ShippedTexts.Default(AccessTexts.MarksColourBlind), Label(run, "ColourSwitch"));
            Assert.True(run.World.Pointer.HoldLatches, "the engine holds on at once");
            Assert.True(run.World.Find("PauseOverlay")!.ActiveInHierarchy, "a switch leaves the pause open");
        }

        using (var again = new GameRun(data.Path))
        {
            again.UntilLevelScene();
            // The order is hold, size, motion, colour. A switch is stored as 1 when it is on, the
            // size as its percentage.
            Assert.Equal((1, 150, 1, 1), (again.Stored(PrefKeys.HoldToggle), again.Stored(PrefKeys.InterfaceScale), again.Stored(PrefKeys.ReducedMotion), again.Stored(PrefKeys.ColourBlind)));
            Assert.True(again.World.Pointer.HoldLatches);
            again.Host.TapKey(KeyCode.Escape);
            Assert.Equal(ShippedTexts.Default(AccessTexts.HoldToggle), Label(again, "HoldSwitch"));
            Assert.Equal("Size 150 %", Label(again, "SizeSwitch"));
            again.Tap("SizeSwitch"); // round from the largest to the smallest
            Assert.Equal("Size 100 %", Label(again, "SizeSwitch"));
        }
    }

    [Theory]
    [InlineData(150, 150)]
    [InlineData(125, 125)]
    [InlineData(100, 100)]
    [InlineData(130, 100)] // not one of the sizes: read as 100
    [InlineData(0, 100)]
    public void AStoredSize_ReadsAsOneOfTheThree(int stored, int read)
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        // Written straight into the preferences, past the setter, because the setter turns down
        // values such as 130 and the read has to cope with them.
        Brickwork.Engine.Storage.Prefs.SetInt(PrefKeys.InterfaceScale, stored);
        Assert.Equal(read, AccessOptions.InterfaceScale);
        // The setter's result tells whether the size was taken: true for 100, 125 and 150, false
        // for 130 and 0.
        Assert.Equal(stored is 100 or 125 or 150, AccessOptions.SetInterfaceScale(stored));
    }

    // Every growing panel on screen, checked after every frame of a whole level.
    private static void PlayLevelOneWatching(GameRun run, Action<List<PanelScale>> check)
    {
        var panels = run.All<PanelScale>();
        var p = new StagePlayer(run.Host);
        p.AfterFrame = () =>
        {
            var shown = new List<PanelScale>();
            // The panels are gathered anew after each frame, so one created or opened during play
            // is checked as well.
            foreach (var s in run.All<PanelScale>()) if (s.GameObject.ActiveInHierarchy) shown.Add(s);
            check(shown);
        };
        p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
        p.MakeMortar();
        p.PlayCourse(1);
        p.Until(() => CanvasControl.McThis._panelWin!.ActiveSelf, "the win panel");
        // Playing the level does not open the pause, so Escape does it at the end, and the one
        // watched frame after it hands the pause's card to the check.
        run.Host.TapKey(KeyCode.Escape);
        p.Frame();
        // With no growing panel in the scene each check would get an empty list and pass without
        // testing anything.
        Assert.NotEmpty(panels);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AtTheLargestSize_EveryGrowingPanel_StaysInsideTheWindow_ClearOfTheBanner_AndTheyGrow(int width, int height)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.Host.Pointer.ScreenWidth = width;
        run.Host.Pointer.ScreenHeight = height;
        run.UntilLevelScene();
        AccessOptions.SetInterfaceScale(150);
        // Lets the panels take the new size before the first watched frame.
        run.Frames(2);
        float most = 0f;
        var seen = new HashSet<string>();
        PlayLevelOneWatching(run, shown =>
        {
            foreach (var s in shown)
            {
                var r = s.GetComponent<UiRect>()!.ScreenBounds;
                // Holds at any scale, grown or not. The applied scale is in the message because it
                // can be lower than the 150 % asked for.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{width}x{height}: {s.GameObject.Name} at {r} (scale {s.Applied})");
                // Y counts up from the bottom edge, where the banner lies, so a grown panel's
                // lower edge must be above the strip, with half a pixel allowed for rounding. A
                // panel left at scale 1 is exempt.
                if (s.Applied > 1f) Assert.True(r.Y >= PanelScale.BannerPixels(width, height) - 0.5f, $"{width}x{height}: {s.GameObject.Name} at {r} grew into the banner's strip");
                most = MathF.Max(most, s.Applied);
                if (s.Applied > 1f) seen.Add(s.GameObject.Name);
            }
        });
        // The full 1.5 is not demanded: it is enough that one panel reached 1.2 in some frame of
        // the level.
        Assert.True(most >= 1.2f, $"{width}x{height}: nothing grew past {most}");
        // The two names prove that the pause card and a stage prompt really grew, not just some
        // other panel.
        Assert.Contains("PauseCard", seen);
        Assert.Contains("Prompt", seen);
    }

    [Fact]
    public void AtTheSmallestSize_EveryPanelIsExactlyAsBuilt()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        PlayLevelOneWatching(run, shown =>
        {
            // Compared exactly, since no size is set in this run and an unscaled panel must not be
            // off by even a rounding error.
            foreach (var s in shown) Assert.Equal(Vector2.One, s.GetComponent<UiRect>()!.Scale);
        });
    }

    // Frames the camera takes to glide from the bucket view onto the first course's wall view.
    private static int GlideFrames(bool reduced)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        AccessOptions.SetReducedMotion(reduced);
        var glide = run.All<CameraMoveController>()[0];
        var camera = run.World.Rendering.MainCamera!.Transform;
        run.Frames(30);
        glide.StartMoveTo(glide.WallAnchor(1)!);
        var last = camera.Position;
        int moving = 0;
        // 600 frames are ten seconds at 60 a second, which leaves room for the slow glide to
        // finish.
        for (int i = 0; i < 600; i++)
        {
            run.Frames(1);
            // Keeps the number of the last frame that moved the camera, so a frame of standing
            // still does not end the count. A last change at i = 89 gives 90, and a camera that
            // never moves gives 0.
            if (camera.Position != last) moving = i + 1;
            last = camera.Position;
        }
        return moving;
    }

    [Fact]
    public void ReducedMotion_GlidesTheCameraThreeTimesAsQuick_AndThinsTheConfetti_OffItIsAsBuilt()
    {
        int full = GlideFrames(reduced: false), quick = GlideFrames(reduced: true);
        // Three frames either way absorb rounding: a full glide of 90 frames allows 27 to 33.
        Assert.InRange(quick, full / 3 - 3, full / 3 + 3);

        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        var fx = LevelController.mc_this.finalConfeti!;
        // The reference itself is kept, so that Assert.Same below can show the built bursts are
        // put back and not worked out again from the thinned ones.
        var built = fx.Bursts;
        (float Rate, float Speed, float Spin) asBuilt = (fx.RateOverTime, fx.StartSpeed, fx.SpinSpeed);
        AccessOptions.SetReducedMotion(true);
        run.Frames(1);
        Assert.Equal(built[0].Count / 4, fx.Bursts[0].Count);
        Assert.Equal(asBuilt.Rate / 4f, fx.RateOverTime);
        AccessOptions.SetReducedMotion(false);
        run.Frames(1);
        Assert.Same(built, fx.Bursts);
        Assert.Equal(asBuilt, (fx.RateOverTime, fx.StartSpeed, fx.SpinSpeed));
    }

    [Fact]
    public void TheMarksAndGhostsCarryInk_AndTakeThePaletteChosen_AndAFullBarShowsItsTick()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        var bricks = BrikController.mc_this;
        foreach (var holder in new[] { bricks.phantomMasterok[0], bricks.phantombriks[0] })
        {
            var ink = holder.Find("Ink")!.GetComponent<MeshRenderer>()!;
            Assert.True(ink.Mesh!.VertexCount > 100, $"{holder.Name}'s ink is a handful of dashes");
        }
        // The materials are fetched once and read after each switch, so the palette has to
        // recolour them in place. Exchanging them for others would leave these references showing
        // the old colour.
        var mark = bricks.phantomMasterok[0].GetComponent<MeshRenderer>()!.Material!;
        var ghost = bricks.phantombriks[0].GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(ColourBlindLook.MarkStandard, mark.Color);
        AccessOptions.SetColourBlind(true);
        run.Frames(1);
        Assert.Equal(ColourBlindLook.MarkColourBlind, mark.Color);
        Assert.Equal(ColourBlindLook.GhostColourBlind, ghost.Color);
        AccessOptions.SetColourBlind(false);
        run.Frames(1);
        Assert.Equal(ColourBlindLook.GhostStandard, ghost.Color);

        run.Tap("StartButton");
        var p = new StagePlayer(run.Host);
        p.Choose(cement: true);
        var bar = CanvasControl.McThis.touchEndHoldUI!.Find("ProgressBar")!;
        var tick = bar.Find("Done")!;
        p.Frame();
        Assert.False(tick.ActiveSelf);
        bool ticked = false;
        // The hold screen closes after a full pour, so the tick is looked for in each frame and
        // remembered. A single look after the pour could come too late.
        p.AfterFrame = () => ticked |= tick.ActiveInHierarchy && bar.GetComponent<Slider>()!.Value >= 1f;
        p.PourToFull();
        Assert.True(ticked, "the full bar showed its tick");

        // The marks' prompt names the colour they are drawn in.
        p.AfterFrame = null;
        p.Choose(cement: false);
        p.PourToFull();
        p.Stir();
        // Switched before the marks' screen opens and switched back while it is open: the prompt
        // must be right from the start and also follow a change within a frame.
        AccessOptions.SetColourBlind(true);
        p.Scoop();
        p.WaitForMarks();
        p.Frame();
        var prompt = run.World.Find("MarksPrompt")!.GetComponentInChildren<Text>()!;
        Assert.Equal(ShippedTexts.Default(TextKeys.StageMarksColourBlind), prompt.Value);
        AccessOptions.SetColourBlind(false);
        p.Frame();
        Assert.Equal(ShippedTexts.Default(TextKeys.StageMarks), prompt.Value);
    }
}
