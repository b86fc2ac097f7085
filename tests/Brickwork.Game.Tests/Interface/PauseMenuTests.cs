/*
 * Plays the pause overlay and the desktop keys through a whole game run. The tests reach a level
 * scene, press keys or tap named objects, and read the outcome from the overlay, the world clock,
 * the stored settings, the log and the event list. Several rely on LevelManager.McThis being
 * replaced when a level loads, so a different instance means a reload. Where something must stand
 * still, a pending win or loss with a known delay serves as the measure of time.
 */
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The pause overlay and the keys a player uses on the desktop: Esc, Space and Enter.</summary>
public partial class PauseMenuTests
{
    private static PauseMenu Menu(GameRun run) => run.World.Find("PauseCanvas")!.GetComponent<PauseMenu>()!;

    private static bool OverlayUp(GameRun run) => run.World.Find("PauseOverlay")!.ActiveInHierarchy;

    [Fact]
    public void Esc_StandsTheGameStill_AndNeitherTheHiddenWindowNorTheResumeUndoesTheOther()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var sound = SoundController.mc_this;
        sound.PlaySound(SoundController.typeSound.WaterPouring);
        var manager = LevelManager.McThis;
        // The win is only announced after _timeWaitWin, so "Level Win" in the log tells whether
        // game time has run. The waits below are longer than that delay and must still leave it
        // unlogged.
        manager.LevelWin();

        run.Host.TapKey(KeyCode.Escape);
        Assert.True(OverlayUp(run) && Menu(run).IsPaused);
        Assert.True(sound.audio.IsPaused); // the pour holds its sound
        Assert.True(run.Logged("Paused"));
        run.World.Services.ReportApplicationEvent(ApplicationEvent.Minimized);
        run.Frames(2);
        run.World.Services.ReportApplicationEvent(ApplicationEvent.Restored); // shown again: still paused
        run.Seconds(manager._timeWaitWin + 1);
        Assert.False(run.Logged("Level Win"));
        // The pause does not work through the time scale, which stays at 1 while the game stands
        // still.
        Assert.Equal(1f, Time.TimeScale);

        // The opposite order: the player's pause ends while the window is hidden. There are two
        // separate reasons to stand still, and time runs only when neither holds.
        run.World.Services.ReportApplicationEvent(ApplicationEvent.Minimized);
        run.Frames(2);
        run.Host.TapKey(KeyCode.Escape); // resumed while hidden: still standing
        Assert.False(OverlayUp(run));
        Assert.True(sound.audio.IsPlaying);
        run.Seconds(manager._timeWaitWin + 1);
        Assert.False(run.Logged("Level Win"));

        run.World.Services.ReportApplicationEvent(ApplicationEvent.Restored);
        // The wait now runs with both reasons gone, and only here does the win get logged.
        run.Seconds(manager._timeWaitWin + 0.2f);
        Assert.True(run.Logged("Level Win"));
    }

    [Fact]
    public void UnderThePause_NothingBelowTakesThePointerOrTheKeys_AndEnterResumes()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Host.TapKey(KeyCode.Escape);
        run.Tap("PauseCard"); // the card itself is no control
        var gear = run.World.Find("SettingsButton")!.GetComponent<UiRect>()!.ScreenRect.Center;
        // Taps the screen position and not the object, so the press goes to whatever lies on top
        // there, which is the shade.
        run.Host.Tap(gear); // the settings button is under the shade
        run.Seconds(0.3f);
        Assert.False(run.World.Find("Settings")!.GetComponent<MainSettingController>()!.IsOpen);
        run.Host.TapKey(KeyCode.Space); // the default control in reach is Resume, not Play
        Assert.False(OverlayUp(run));
        Assert.True(run.Canvas._panelMenu!.ActiveSelf);
        // Had Space reached Play under the overlay, the level would have started and left this
        // event.
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("level_started", StringComparison.Ordinal));

        run.Host.TapKey(KeyCode.Enter); // now Play is in reach
        Assert.True(run.Canvas._panelInGame!.ActiveSelf);
        Assert.Contains("level_started {level_id=1}", run.Events());
    }

    /// <summary>
    /// Restart and Menu both load Level1 anew and differ in where they land: Restart goes straight
    /// into play, Menu shows the start panel. Quit keeps the same level manager and only sets
    /// QuitRequested.
    /// </summary>
    [Theory]
    [InlineData("RestartButton", true, false)]
    [InlineData("MenuButton", true, true)]
    [InlineData("QuitButton", false, false)]
    public void TheOverlaysButtons(string button, bool reloads, bool menu)
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        run.Host.TapKey(KeyCode.Escape);
        run.Tap(button);
        run.Frames(3);
        Assert.Equal(reloads, LevelManager.McThis != manager);
        Assert.Equal(!reloads, run.World.QuitRequested);
        Assert.Equal("Level1", run.World.ActiveSceneName);
        if (reloads)
        {
            Assert.False(run.World.Clock.Paused); // a reloaded level is never born paused
            Assert.False(OverlayUp(run));
            Assert.Equal(menu, run.Canvas._panelMenu!.ActiveSelf);
            Assert.Equal(!menu, run.Canvas._panelInGame!.ActiveSelf);
        }
    }

    [Fact]
    public void TheOverlaysSwitches_AreTheDropdownsOwn()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Host.TapKey(KeyCode.Escape);
        run.Tap("PauseSoundToggle");
        Assert.Equal(0, run.Stored(PrefKeys.SoundOn));
        Assert.True(SoundController.mc_this.bgMusic.Mute);
        Assert.True(run.World.Find("PauseSoundToggle")!.Find("Off")!.ActiveSelf);
        // Both pairs of switches show one stored setting, so a change made in either place has to
        // appear in the other, even if that one was hidden at the time.
        Assert.True(run.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf); // the drop-down shows it too
        run.Tap("PauseHapticToggle");
        Assert.False(run.Haptics.Enabled);
        run.Host.TapKey(KeyCode.Escape);

        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        run.Tap("SoundToggle"); // on again from the drop-down: the overlay shows it when it opens
        run.Host.TapKey(KeyCode.Escape);
        Assert.False(run.World.Find("PauseSoundToggle")!.Find("Off")!.ActiveSelf);
        // Haptics were switched off in the overlay and not touched since, so turning the sound on
        // again must leave them off.
        Assert.True(run.World.Find("PauseHapticToggle")!.Find("Off")!.ActiveSelf);
        Assert.Equal(1, run.Stored(PrefKeys.SoundOn));
    }

    [Fact]
    public void EscOverAFullScreenAd_ClosesItOnlyOnceItsCloseControlShows_AndNeverPauses()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Seconds(2); // the house network fills the interstitial after a second
        run.Tap("StartButton");
        LevelManager.McThis.LevelWin();
        run.Seconds(LevelManager.McThis._timeWaitWin + 0.1f);
        run.Host.TapKey(KeyCode.Enter); // Next level, by the keyboard
        Assert.NotNull(run.Ads.ShowingCard);
        run.Host.TapKey(KeyCode.Enter); // the Next control is under the card now
        // The second Enter must not reach the Next control beneath the card: one start for this
        // placement, and no second one, shows that the key was held back.
        Assert.Contains(run.Events(), e => e == "interstitial_started {placement=\"EndLevel1\"}");
        Assert.Single(run.Events(), e => e.StartsWith("interstitial_started", StringComparison.Ordinal));

        // Pressed too early, Esc does nothing at all: the card stays and the overlay does not open
        // in its place.
        run.Host.TapKey(KeyCode.Escape);
        Assert.NotNull(run.Ads.ShowingCard);
        Assert.False(OverlayUp(run));
        // The remaining time is read from the card itself, so the wait ends just after its close
        // control appears.
        run.Seconds(run.Ads.ShowingCard!.SecondsUntilClose + 0.1f);
        run.Host.TapKey(KeyCode.Escape);
        Assert.Null(run.Ads.ShowingCard);
        Assert.False(OverlayUp(run));
        // Closing the card lets the chosen step to the next level go on, which ends in Level2.
        run.UntilLevelScene();
        Assert.Equal("Level2", run.World.ActiveSceneName);
    }

    [Fact]
    public void TryAgain_IsTheLostPanelsDefault()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelLost();
        run.Seconds(manager._timeWaitLose + 0.1f);
        run.Host.TapKey(KeyCode.Space);
        // A new level manager shows that Space pressed the retry control and the level was loaded
        // again.
        Assert.True(run.Host.RunUntil(() => LevelManager.McThis != manager, 10));
    }

    private sealed partial class PressProbe : Component, IPointerDownHandler
    {
        /// <summary>
        /// Counts presses that reach the screen the probe sits on. Three frames of holding must add
        /// just one, so holding the key is one long press and not a repeated one.
        /// </summary>
        public int Downs;

        public void OnPointerDown(PointerEventData e) => Downs++;
    }

    [Theory]
    [InlineData("TouchAndHoldUI", true)]
    [InlineData("GiveCementUI", true)]
    [InlineData("HitBrickUI", true)]
    [InlineData("RotateUI", false)] // stirring is a drag: Space does nothing there
    public void OnTheHoldScreens_HoldingSpaceIsHoldingThePointer_AndThePauseTakesItFirst(string screen, bool holds)
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var stage = run.World.Find(screen)!;
        var probe = stage.AddComponent<PressProbe>();
        stage.SetActive(true);
        // The pointer is parked on the settings button so that a press sent to the mouse's place
        // would open the settings; the check further down that they stayed closed shows that Space
        // goes to the hold screen instead.
        run.Host.MoveTo(run.World.Find("SettingsButton")!.GetComponent<UiRect>()!.ScreenRect.Center); // the mouse rests elsewhere
        run.Frames(1);

        run.Host.Pointer.KeyDown(KeyCode.Space);
        run.Frames(3);
        Assert.Equal(holds ? 1 : 0, probe.Downs);
        Assert.Equal(holds, Pointer.Held);
        run.Host.Pointer.KeyUp(KeyCode.Space);
        run.Frames(1);
        Assert.False(Pointer.Held);
        Assert.False(run.World.Find("Settings")!.GetComponent<MainSettingController>()!.IsOpen);

        run.Host.TapKey(KeyCode.Escape);
        run.Host.TapKey(KeyCode.Space); // Resume, not a press on the screen under the overlay
        // The count is the same as before the pause, so the Space that resumed the game was not
        // also taken as a press by the stage screen.
        Assert.Equal(holds ? 1 : 0, probe.Downs);
        Assert.False(Menu(run).IsPaused);
    }
}
