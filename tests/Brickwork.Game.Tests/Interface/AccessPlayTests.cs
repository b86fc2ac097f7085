/*
 * Plays level one from the start button to the win panel with the access controls, through the
 * same StagePlayer steps an ordinary run uses. With hold as a toggle, a click starts a pour, a
 * scoop or the hammering, and the next click or the closing of the screen ends it; the prompts
 * have to say so in the chosen language. The controller test puts a PadStageHost between the
 * player and the host, so the steps go through the pad while the mouse stays where it was.
 * StartLevel has to run before the canvas screens are used.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The first level played with the gentler controls: hold as a toggle, and a controller alone.</summary>
public class AccessPlayTests
{
    /// <summary>
    /// Looked up at each use, because each test brings up its own run with its own canvas.
    /// </summary>
    private static CanvasControl Canvas => CanvasControl.McThis;

    /// <summary>
    /// Returns with the choice between water and cement on screen, which is where
    /// StagePlayer.Choose begins. The limit of 120 turns a start that hangs into a failure.
    /// </summary>
    private static void StartLevel(GameRun run)
    {
        run.UntilLevelScene();
        run.Tap("StartButton");
        Assert.True(run.Host.RunUntil(() => Canvas.selectWaterCementUI!.ActiveInHierarchy, 120));
    }

    // A click in the middle of the open hold screen, clear of its bar and prompt.
    private static void Click(StagePlayer p) => p.Tap(p.ScreenCentre);

    [Theory]
    [InlineData(Language.Default, "关卡 1")]
    [InlineData(Language.English, "Level 1")]
    [InlineData(Language.Chinese, "关卡 1")]
    [InlineData(Language.Russian, "Уровень 1")]
    public void WithHoldAsAToggle_OneClickPours_ScoopsAndHammers_AndTheNextStops_LevelOneToTheWin(Language language, string label)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        // Written before the level scene comes up, so that its texts are made in that language.
        // For Default nothing is written, which tests a player who never chose one.
        if (language != Language.Default) run.World.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        StartLevel(run);
        Assert.Equal(label, run.Canvas._numLvlText!.Value);
        AccessOptions.SetHoldToggle(true);
        Assert.True(run.World.Pointer.HoldLatches);
        var p = new StagePlayer(run.Host);
        var pour = Canvas.touchEndHoldUI!.GetComponent<TouchAndHold>()!;

        // Cement first, then water. Both pours use the same hold screen, so the one TouchAndHold
        // fetched above serves both rounds.
        foreach (bool cement in new[] { true, false })
        {
            p.Choose(cement);
            Click(p);
            // The click has already been released here, so a bar that still fills shows that the
            // latch is holding and not the button.
            p.Until(() => pour.progressBar!.Value > 0.1f, "pouring with the button up");
            Assert.True(Pointer.Held, "the click holds on");
            Click(p);
            Assert.False(Pointer.Held, "the second click lets go");
            p.Seconds(0.5f);
            // Read half a second after the stopping click and again half a second later: the two
            // values must be identical, not merely close.
            float stopped = pour.progressBar!.Value;
            // A bar that was already full would stand still anyway, and the comparison below would
            // prove nothing.
            Assert.True(stopped < 1f);
            p.Seconds(0.5f);
            Assert.Equal(stopped, pour.progressBar.Value);
            Click(p); // on again, to full with no further press
            p.Until(() => !Canvas.touchEndHoldUI.ActiveInHierarchy, "the pour to full");
            p.Frame();
            // A latch left on would turn the next click into a release, and the following step
            // would never start.
            Assert.False(Pointer.Held, "the hold ends with its screen");
        }
        p.Stir();

        p.Until(() => Canvas.giveCementUI!.ActiveInHierarchy, "the scooping screen");
        Click(p);
        p.Until(() => !Canvas.giveCementUI!.ActiveInHierarchy, "one click to scoop the trowel full");

        // The toggle stays on here too, so dragging the trowel, spreading and laying the brick
        // must also work with it.
        p.DragTrowelOverMarks();
        p.SpreadAll();
        p.LayBrick();
        p.Until(() => Canvas.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        Click(p);
        p.Until(() => !Canvas.hitBrickUI!.ActiveInHierarchy, "one click to hammer the brick down");
        // Level one needs a single brick, and the latched hold must not count it twice.
        Assert.Equal(1, BrikController.mc_this.HammeredBricks);
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
        p.Frames(2);
        Assert.Equal(ShippedTexts.In(language, TextKeys.ResultWin), Canvas._panelWin!.Find("Card")!.Find("Title")!.GetComponent<Text>()!.Value);
    }

    private static string Words(GameObject screen, string name) => screen.Find(name)!.GetComponentInChildren<Text>()!.Value;

    [Theory]
    [InlineData(Language.Default)]
    [InlineData(Language.Russian)]
    public void WithHoldAsAToggle_ThePourItsHintAndTheScoopSayToClick_AndSayHoldAgainOnceItIsOff(Language language)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        if (language != Language.Default) run.World.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        StartLevel(run);
        AccessOptions.SetHoldToggle(true);
        var p = new StagePlayer(run.Host);
        string In(string key) => ShippedTexts.In(language, key);

        p.Choose(cement: true);
        p.Frame();
        var hint = run.World.Find("Tutor1")!;
        Assert.True(hint.ActiveInHierarchy, "the first pour's hint shows");
        Assert.Equal(In(TextKeys.StagePourClick), Words(Canvas.touchEndHoldUI!, "Prompt"));
        // Words searches below the object it is given, so the hint is looked up from its parent.
        Assert.Equal(In(TextKeys.TutorPourClick), Words(hint.Parent!, "Tutor1"));

        // Switched back while the screen is open: the words say to hold again at once.
        AccessOptions.SetHoldToggle(false);
        p.Frame();
        Assert.Equal(In(TextKeys.StagePour), Words(Canvas.touchEndHoldUI!, "Prompt"));
        Assert.Equal(In(TextKeys.TutorPour), Words(hint.Parent!, "Tutor1"));
        // Needed for the rest of the test as well: the single clicks below only pour to full while
        // the toggle is on.
        AccessOptions.SetHoldToggle(true);
        p.Frame();
        Assert.Equal(In(TextKeys.StagePourClick), Words(Canvas.touchEndHoldUI!, "Prompt"));

        Click(p);
        p.Until(() => !Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pour to full");
        p.Choose(cement: false);
        Click(p);
        p.Until(() => !Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pour to full");
        p.Stir();

        var scoop = Canvas.giveCementUI!;
        p.Until(() => scoop.ActiveInHierarchy, "the scooping screen");
        p.Frame();
        Assert.Equal(In(TextKeys.StageScoopClick), Words(scoop, "Prompt"));
        Click(p);
        // This portion shows once some mortar is up, so waiting for it puts the stopping click in
        // the middle of the scoop, before the screen closes.
        var firstPortion = LevelController.mc_this.parentCement!.GetChild(0);
        p.Until(() => firstPortion.ActiveInHierarchy, "the mortar on the trowel");
        Click(p); // stopped half way: the words say to click again, not to keep holding
        p.Seconds(0.2f);
        Assert.True(scoop.ActiveInHierarchy);
        Assert.Equal(In(TextKeys.StageKeepScoopingClick), Words(scoop, "Prompt"));
        // Only the way of pressing changes in the words. The scoop is still half done, so the
        // prompt must stay the one for carrying on.
        AccessOptions.SetHoldToggle(false);
        p.Frame();
        Assert.Equal(In(TextKeys.StageKeepScooping), Words(scoop, "Prompt"));
    }

    [Fact]
    public void AControllerAlone_PlaysLevelOneToTheWin_PausesWithStart_AndBacksOutWithB()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        // Kept to compare at the end: an unmoved mouse shows that the pad did all the work.
        var mouse = run.Host.Pointer.Position;
        var pad = new PadStageHost(run.Host);
        var p = new StagePlayer(pad, run.World);

        // From the bottom corner where the mouse rests, the d-pad steps up onto Play (its hover look shows it has the focus), A presses it.
        var play = run.World.Find("StartButton")!;
        // Steps until the pad's pointer is within a pixel of the button's centre, six presses at
        // most, so a focus that goes astray ends in the message below and not in an endless loop.
        for (int i = 0; i < 6 && Vector2.Distance(pad.Position, StagePlayer.CentreOf(play)) > 1f; i++) pad.Tap(GamepadButton.DpadUp);
        Assert.True(Vector2.Distance(pad.Position, StagePlayer.CentreOf(play)) <= 1f, $"the d-pad never reached Play: {pad.Position}");
        Assert.Equal(SelectState.Hover, play.GetComponent<Button>()!.State);
        Assert.True(run.World.Cursor.Active, "the controller has the pointer (the window draws its cursor)");
        pad.Tap(GamepadButton.A);
        p.Until(() => Canvas.selectWaterCementUI!.ActiveInHierarchy, "the choice screen");

        // Start pauses; B backs out of the pause.
        pad.Tap(GamepadButton.Start);
        Assert.True(run.World.Find("PauseOverlay")!.ActiveInHierarchy);
        pad.Tap(GamepadButton.B);
        Assert.False(run.World.Find("PauseOverlay")!.ActiveInHierarchy);

        // Played on after the pause was closed with B, which also shows that pausing left the
        // choice screen usable.
        p.MakeMortar();
        p.PlayCourse(1);
        p.Until(() => Canvas._panelWin!.ActiveSelf, "the win panel");
        Assert.Equal(1, BrikController.mc_this.HammeredBricks);
        Assert.Equal(mouse, run.Host.Pointer.Position); // the mouse never moved
        // The pad's presses must not be left behind as a held button on the host's own pointer.
        Assert.False(run.Host.Pointer.Held);
    }
}
