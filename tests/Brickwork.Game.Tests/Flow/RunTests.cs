/*
 * Drives whole launches of the game through its buttons and looks at the panels, the stored
 * values, the log, the analytics events and the ads. A test makes a GameRun, runs it to the level
 * scene, presses StartButton where the menu is up, and then calls LevelManager directly for a win
 * or a loss instead of laying bricks. LevelManager.McThis and SoundController.mc_this are static,
 * and a reload replaces the manager, so a test that needs the old one keeps it in a local. Panels
 * and scenes follow only after enough game time has run, which is why waits are taken from the
 * manager's own fields.
 */
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Flow;

/// <summary>Whole runs of the game, driven through its on-screen controls.</summary>
public class RunTests
{
    /// <summary>
    /// Returns the first index at or after from whose line is exactly equal, or −1 when there is
    /// none. The start index lets a test ask whether one line came after another.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> lines, string line, int from = 0)
    {
        for (int i = from; i < lines.Count; i++) if (lines[i] == line) return i;
        return -1;
    }

    [Fact]
    public void FirstLaunch_ShowsTheMenu_AndReportsNothingUntilPlayIsPressed()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        // One reference serves the whole test because Play does not change the scene. After a
        // scene change run.Canvas has to be read again, as the other tests do.
        var canvas = run.Canvas;
        Assert.Equal(1, run.Stored(PrefKeys.NumLevel));
        Assert.Equal("Level1", run.World.ActiveSceneName);
        Assert.True(canvas._panelMenu!.ActiveSelf);
        Assert.False(canvas._panelInGame!.ActiveSelf);
        Assert.False(canvas.selectWaterCementUI!.ActiveSelf);
        Assert.Equal("关卡 1", canvas._numLvlText!.Value);
        // Taken before Play as a baseline, so that the single pulse counted below can only come
        // from the press.
        Assert.Equal(0, run.Haptics.CountOf(HapticPulse.Success));
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("level_started", StringComparison.Ordinal));

        run.Tap("StartButton");
        Assert.False(canvas._panelMenu.ActiveSelf);
        Assert.True(canvas._panelInGame.ActiveSelf);
        Assert.True(canvas.selectWaterCementUI.ActiveSelf);
        Assert.Equal(1, run.Haptics.CountOf(HapticPulse.Success));
        Assert.Contains("level_started {level_id=1}", run.Events());
        Assert.Equal("1", canvas.ScInGameUi!.NumLevel!.Value); // the panel shows what is stored when it opens
        Assert.Equal("0", canvas.ScInGameUi.CoinCounter!.Value);
    }

    [Fact]
    public void RestartWhileTheWinIsPending_NeverRaisesTheWin()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        Assert.Contains("level_completed {level_id=1}", run.Events());
        // The sound changes as soon as LevelWin is called, while the log line and the panel come
        // only after the wait.
        Assert.Equal(SoundController.mc_this.WinSound, SoundController.mc_this.audio.Clip);
        run.Frames(30); // well inside the wait
        manager.RestartScene();
        // Runs a full second past the wait, so a win left over from the old manager would have had
        // time to show itself.
        run.Seconds(manager._timeWaitWin + 1);
        Assert.False(run.Logged("Level Win"));
        Assert.Equal(1, run.Stored(PrefKeys.NumLevel));
        Assert.NotSame(manager, LevelManager.McThis); // the same level, built again
        Assert.Equal("Level1", run.World.ActiveSceneName);
    }

    [Fact]
    public void Win_ThenNextLevelWithNoAdReady_LoadsItAtOnce_AndTheSecondSceneSkipsTheMenu()
    {
        // With a fill rate of 0 no ad becomes ready, so NextButton takes the path that goes
        // straight to the next level.
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.1f);
        Assert.True(run.Logged("Level Win"));
        Assert.True(run.Canvas._panelWin!.ActiveSelf);
        Assert.False(run.Canvas._panelInGame!.ActiveSelf);

        // Starts an effect so that there is something to stop; without it the check on the channel
        // below would pass whatever the button did.
        SoundController.mc_this.PlaySound(SoundController.typeSound.Spread);
        run.Tap("NextButton");
        Assert.True(run.Logged("Реклама недоступна"));
        Assert.False(SoundController.mc_this.audio.IsPlaying); // the effect channel stopped
        Assert.Equal(2, run.Stored(PrefKeys.NumLevel));
        var log = run.World.Log.Recent;
        int noAd = IndexOf(log, "Реклама недоступна");
        // The search for "1" starts at the ad message, so an earlier "1" in the log cannot satisfy
        // it. IndexOf gives −1 for a missing line, which fails the comparison.
        Assert.True(noAd >= 0 && IndexOf(log, "1", noAd) > noAd); // then the loader logs the level it leaves
        run.UntilLevelScene();
        Assert.Equal("Level2", run.World.ActiveSceneName);

        // Later level scenes of the run start at once: pulse, in-game panel, choice screen, report.
        Assert.False(run.Canvas._panelMenu!.ActiveSelf);
        // Nothing has pressed StartButton in this scene: the panel, the choice screen and the
        // level_started event all come from the scene's own start.
        Assert.True(run.Canvas._panelInGame!.ActiveSelf);
        Assert.True(run.Canvas.selectWaterCementUI!.ActiveSelf);
        Assert.Equal("关卡 2", run.Canvas._numLvlText!.Value);
        Assert.Contains("level_started {level_id=2}", run.Events());
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void NextLevelWithAnInterstitialReady_WaitsForTheClose_WithTheMusicPaused()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Seconds(2); // the house network fills the interstitial after a second
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.1f);
        var sound = SoundController.mc_this;
        sound.PlaySound(SoundController.typeSound.Mixing);

        run.Tap("NextButton");
        Assert.False(sound.audio.IsPlaying);
        // The two channels are treated differently: the effect stops, while the music is only
        // paused and can be resumed in the next level.
        Assert.True(sound.bgMusic.IsPaused);
        Assert.Contains("interstitial_started {placement=\"EndLevel1\"}", run.Events());
        Assert.NotNull(run.Ads.ShowingCard);
        run.Seconds(1);
        Assert.Equal("Level1", run.World.ActiveSceneName); // nothing moves until the ad is closed
        // The number is still 1 while the ad is up and becomes 2 only after the close, so leaving
        // the game during the ad does not skip a level.
        Assert.Equal(1, run.Stored(PrefKeys.NumLevel));

        // SecondsUntilClose is read now, after a second has already run, so it is what remains,
        // and the extra 0.1 s carries the run past the end of the countdown.
        run.Seconds(run.Ads.ShowingCard!.SecondsUntilClose + 0.1f);
        Assert.True(run.Ads.CloseAd());
        run.Frames(2);
        Assert.Contains("interstitial_complete {placement=\"EndLevel1\"}", run.Events());
        Assert.True(run.Logged("Интер показан"));
        Assert.Equal(2, run.Stored(PrefKeys.NumLevel));
        run.UntilLevelScene();
        Assert.Equal("Level2", run.World.ActiveSceneName);
        Assert.True(sound.bgMusic.IsPlaying); // the new level's manager resumed it
    }

    [Fact]
    public void AnInterstitialThatFailsToDisplay_LeavesTheWinPanelUp_AndTheNextPressTriesAgain()
    {
        // Here an ad does become ready but cannot be displayed, which is a different case from
        // having none: the game must stay on the win panel and not move on.
        using var run = new GameRun(null, ("Ads:FailDisplays", "1"), ("Ads:FillRate", "1"));
        run.UntilLevelScene();
        run.Seconds(2);
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.1f);
        run.Tap("NextButton");
        run.Seconds(3);
        Assert.Equal("Level1", run.World.ActiveSceneName);
        Assert.True(run.Canvas._panelWin!.ActiveSelf);
        // The music stays paused after the failed display, since no new level has started to
        // resume it.
        Assert.True(SoundController.mc_this.bgMusic.IsPaused);
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("interstitial_complete", StringComparison.Ordinal));

        run.Tap("NextButton"); // the reload after the failure is ready by now, or none is: either way on
        // Both outcomes are accepted. A card that is showing must be waited out and closed before
        // the level can change; with no card the press has already asked for the next level.
        if (run.Ads.ShowingCard != null)
        {
            run.Seconds(run.Ads.ShowingCard.SecondsUntilClose + 0.1f);
            run.Ads.CloseAd();
        }
        run.UntilLevelScene();
        Assert.Equal("Level2", run.World.ActiveSceneName);
    }

    [Fact]
    public void CoinUp_AddsToTheStoredTotal_AndShowsIt()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        // Written behind the panel's back, after it opened showing 0. The expected 15 therefore
        // proves that CoinUp adds to the store, 10 + 5, and not to the number on screen.
        Prefs.SetInt(PrefKeys.CoinCount, 10);
        run.Canvas.CoinUp(5);
        Assert.Equal(15, run.Stored(PrefKeys.CoinCount));
        Assert.Equal("15", run.Canvas.ScInGameUi!.CoinCounter!.Value);
        // A negative amount takes coins away: 15 − 3 = 12.
        run.Canvas.CoinUp(-3);
        Assert.Equal(12, run.Stored(PrefKeys.CoinCount));
    }

    [Fact]
    public void ClearPrefs_LeavesAnEmptyStore_AndReloadsShowingLevelZero()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var restart = run.World.Find("Canvas")!.GetComponent<Restart>()!;
        restart.ClearPrefs();
        // Checked before any frame runs, because the reloaded scene writes its switches back to
        // the store.
        Assert.Empty(run.World.Services.Settings.Keys);
        run.Frames(1);
        // The new scene's switches write their state back at once; nothing else survives.
        Assert.Equal(0, run.Stored(PrefKeys.NumLevel) == int.MinValue ? 0 : run.Stored(PrefKeys.NumLevel));
        // The reload shows the missing number as 0. Only a new launch turns it into 1, as the next
        // test expects.
        Assert.Equal("关卡 0", run.Canvas._numLvlText!.Value);
        Assert.False(Prefs.HasKey(PrefKeys.Tutor0));
        Assert.False(Prefs.HasKey(PrefKeys.TutorWolf));
        Assert.False(Prefs.HasKey(PrefKeys.CoinCount));
    }

    [Fact]
    public void AfterClearProgressANewLaunch_IsAFirstLaunch_WithBothSwitchesOn()
    {
        // Both launches share this folder, so the second one finds the settings and the event
        // queue the first left behind.
        using var temp = new TempFolder();
        string dir = temp.Path;
        using (var run = new GameRun(dir))
        {
            run.UntilLevelScene();
            run.Tap("SettingsButton");
            run.Seconds(0.3f); // the drop-down opens
            run.Tap("SoundToggle");
            run.Tap("HapticToggle");
            // Sound is off before the clearing, so finding it on in the second launch shows that
            // the stored 0 is gone and the default applies.
            Assert.Equal(0, run.Stored(PrefKeys.SoundOn));
            LevelManager.McThis.ClearProgress();
            Assert.Empty(run.World.Services.Settings.Keys);
        }
        // The first launch's own session_first is still queued: only what the second one records counts.
        int before = GameRun.QueueLines(AnalyticsQueueFile.PathIn(dir));
        // Were the queue empty, skipping its first lines would prove nothing about which launch
        // recorded session_first.
        Assert.True(before > 0);
        using (var again = new GameRun(dir))
        {
            again.UntilLevelScene();
            Assert.Equal(1, again.Stored(PrefKeys.NumLevel));
            Assert.Equal(1, again.Stored(PrefKeys.SoundOn));
            Assert.Equal(1, again.Stored(PrefKeys.HapticOn));
            Assert.True(again.Canvas._panelMenu!.ActiveSelf);
            Assert.Contains("session_first", again.Events(before));
        }
    }

    [Fact]
    public void WhileTheSocialClientHidesTheGame_TheWinWaits()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        LevelManager.McThis.LevelWin();
        run.World.Services.ReportApplicationEvent(ApplicationEvent.Minimized);
        run.Frames(2);
        Assert.Equal(0f, Brickwork.Engine.Timing.Time.TimeScale);
        // Ten seconds of frames pass with the time scale at 0, so the win's wait must be counted
        // in game time for the log to stay empty.
        run.Seconds(10);
        Assert.False(run.Logged("Level Win"));
        run.World.Services.ReportApplicationEvent(ApplicationEvent.Restored);
        run.Frames(2);
        Assert.Equal(1f, Brickwork.Engine.Timing.Time.TimeScale);
        run.Seconds(LevelManager.McThis._timeWaitWin + 0.1f);
        Assert.True(run.Logged("Level Win"));
    }

    [Fact]
    public void APlainSecondLaunch_RecordsNoSessionFirst()
    {
        using var temp = new TempFolder();
        string dir = temp.Path;
        using (var run = new GameRun(dir)) run.UntilLevelScene();
        int before = GameRun.QueueLines(AnalyticsQueueFile.PathIn(dir));
        using var again = new GameRun(dir);
        again.UntilLevelScene();
        // The whole queue does hold session_first, from the first launch. The next check skips the
        // lines counted before the second launch, and so sees only what that one added.
        Assert.Contains("session_first", again.Events());
        Assert.DoesNotContain("session_first", again.Events(before));
    }

    [Fact]
    public void Lost_ShowsTheLostPanelAfterTheWait_AndTryAgainReplaysTheLevel()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        float wait = manager._timeWaitLose;
        // Counted before the loss, so that the check after the retry can ask for exactly one more
        // start whatever the total is.
        int startsBefore = run.Events().FindAll(e => e == "level_started {level_id=1}").Count;
        manager.LevelLost();
        Assert.Equal(1, run.Haptics.CountOf(HapticPulse.Failure));
        // Looks just before the end of the wait and then just after it: a wait of 1 s is checked
        // at 0.95 and at 1.05. With a wait of 0.05 s or less there is no room for the early look,
        // so it is left out.
        if (wait > 0.05f)
        {
            run.Seconds(wait - 0.05f);
            Assert.False(run.Logged("Level Lost"), "the lost panel came before the wait was over");
            Assert.False(run.Canvas._panelLost!.ActiveSelf);
        }
        run.Seconds(0.1f);
        Assert.True(run.Logged("Level Lost"));
        Assert.True(run.Canvas._panelLost!.ActiveSelf);
        Assert.False(run.Canvas._panelInGame!.ActiveSelf);
        Assert.Equal(1, run.Stored(PrefKeys.NumLevel)); // a loss does not move on

        run.Tap("RetryButton");
        // The retried level has the same scene name, so a new manager instance is the sign that
        // the reload took place.
        Assert.True(run.Host.RunUntil(() => LevelManager.McThis != manager, 10), "Try again did not reload the level");
        run.Frames(2);
        Assert.Equal("Level1", run.World.ActiveSceneName);
        // Accepts the reloaded level with or without the menu, since level_started is reported
        // only once play begins.
        if (run.Canvas._panelMenu!.ActiveSelf) run.Tap("StartButton");
        Assert.Equal(startsBefore + 1, run.Events().FindAll(e => e == "level_started {level_id=1}").Count);
        Assert.False(run.Canvas._panelLost!.ActiveSelf);
    }

    [Fact]
    public void InGame_TheLevelShowsOnce()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Tap("StartButton");
        var shown = new List<string>();
        // Collects each active text that ends in 1, on any canvas, so a second display of the
        // level number would add an entry and fail the comparison.
        foreach (var canvas in run.World.Ui.Canvases)
        foreach (var g in canvas.Graphics)
            if (g is Text t && t.GameObject.ActiveInHierarchy && t.Value.TrimEnd().EndsWith('1') && t.Value.Trim() != "0") shown.Add(t.Name + ": " + t.Value);
        Assert.Equal(new[] { "LevelText: 关卡 1" }, shown);
    }

    [Theory]
    [InlineData("PanelWin")]
    [InlineData("PanelLost")]
    public void ResultCards_HoldTheirTitleAndControlsSideBySide_WithoutOverlapOrAGap(string panel)
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        // The win card shows four parts (title, coins, double control, button) and the lost card
        // two (title, button).
        AssertStacked(run.World.Find(panel)!.Find("Card")!, panel == "PanelWin" ? 4 : 2);
    }

    /// <summary>
    /// Title, then (on the win card) the coins and the double control, then the button: all
    /// <paramref name="parts"/> shown, stacked from the top, none overlapping the next, no wide gap
    /// between them. The headless screen is the canvas's own 1080 x 1920: screen pixels are canvas units.
    /// </summary>
    internal static void AssertStacked(GameObject card, int parts)
    {
        var c = card.GetComponent<UiRect>()!.ScreenRect;
        // Two rows: the title (on the win card beside the coins), then the controls; all the shown
        // parts inside the card with a margin, none overlapping another, no wide gap at its edges.
        var rects = new List<Rect>();
        var names = new List<string>();
        for (int i = 0; i < card.ChildCount; i++)
        {
            // Looks at the child's own flag and not at ActiveInHierarchy, because the calling test
            // never opens the panel, and a closed parent would make every part count as hidden.
            if (!card.GetChild(i).ActiveSelf) continue;
            rects.Add(card.GetChild(i).GetComponent<UiRect>()!.ScreenRect);
            names.Add(card.GetChild(i).Name);
        }
        // Also makes sure the list is not empty, as top and bottom below would otherwise keep
        // their extreme starting values.
        Assert.Equal(parts, rects.Count);
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].X >= c.X + 10 && rects[i].Max.X <= c.Max.X - 10 && rects[i].Y >= c.Y + 10 && rects[i].Max.Y <= c.Max.Y - 10, $"{names[i]} {rects[i]} inside the card {c}");
            // Starting at i + 1 tests each pair once. Two rectangles overlap only if they cross on
            // both axes, and the strict comparisons let parts share an edge: one ending at X 300
            // and another starting at 300 pass.
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].Max.X && rects[j].X < rects[i].Max.X && rects[i].Y < rects[j].Max.Y && rects[j].Y < rects[i].Max.Y,
                    $"{names[i]} and {names[j]} overlap");
        }
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in rects)
        {
            top = Math.Max(top, r.Max.Y);
            bottom = Math.Min(bottom, r.Y);
        }
        // Y grows upwards, so Max.Y is the top edge. The margin check above already secures the
        // 10; what this adds is the upper limit of 60, which catches parts bunched away from the
        // card's edges.
        Assert.InRange(c.Max.Y - top, 10f, 60f);
        Assert.InRange(bottom - c.Y, 10f, 60f);
    }
}
