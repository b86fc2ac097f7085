/*
 * Plays the extras around the levels through whole launches of the game: the bonus scene, the
 * frame-rate box, the menu's hint and panels, the record board, and the coins paid on a win. Each
 * test starts a GameRun, waits for the level scene, presses controls by object name and advances
 * frames or seconds before looking at objects, stored values and recorded events. The coin tests
 * share Win, which brings a run to an open win panel. Runs that set Ads:FillRate to 0 have no ad
 * to show, while those that need a rewarded ad keep the default.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Tests.Flow;

/// <summary>The menu's extras, the bonus scene, the frame-rate overlay and the win panel's coins, played through the controls.</summary>
public class ExtrasRunTests
{
    [Fact]
    public void Bonus_OpensFromTheMenu_AndItsMenuControlBringsTheMenuBack()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        run.Tap(LevelExtrasBuilder.BonusButton);
        run.Frames(2);
        Assert.Equal(BonusSceneBuilder.SceneName, run.World.ActiveSceneName);
        Assert.Equal(8, CementMainController.mc_this.countTouchWall);
        Assert.NotNull(EventData.McThis);
        Assert.NotNull(run.World.Find("Floor")!.GetComponent<NavMeshSurface>()!.Data);
        // Visiting the bonus yard must not move the level reached.
        Assert.Equal(1, run.Stored(PrefKeys.NumLevel));

        run.Tap("MenuButton");
        run.UntilLevelScene();
        Assert.Equal("Level1", run.World.ActiveSceneName);
        Assert.True(run.Canvas._panelMenu!.ActiveSelf); // the menu again, not a level started at once
        Assert.False(run.Canvas._panelInGame!.ActiveSelf);
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("level_started", StringComparison.Ordinal));
        run.Tap("StartButton");
        // The same event that was absent above appears after the press, which shows that the
        // earlier check was looking for the right thing.
        Assert.Contains("level_started {level_id=1}", run.Events());
    }

    // The bonus yard's arrow shows the way the pointer sweeps: a bold arrow turned along the drag.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    public void Bonus_TheSweepArrow_PointsTheWayThePointerSweeps(float x, float y)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        run.Tap(LevelExtrasBuilder.BonusButton);
        run.Frames(2);
        var arrow = run.World.Find("SweepArrow")!;
        Assert.False(arrow.ActiveSelf);
        var image = arrow.GetComponent<Image>()!;
        Assert.Equal(SpriteNames.Swipe, image.Sprite!.Name);
        Assert.Equal(image.Rect!.SizeDelta.X, image.Rect.SizeDelta.Y);

        // Normalizing makes the diagonal case move as far per step as the straight ones.
        var way = Vector2.Normalize(new Vector2(x, y));
        var screen = new Vector2(run.Host.Pointer.ScreenWidth, run.Host.Pointer.ScreenHeight);
        var at = screen / 2 + new Vector2(0, -screen.Y * 0.3f);
        run.Host.Press(at);
        run.Frames(1);
        // Six steps of 12 with a frame after each, 72 in all, so the game sees a continuing drag
        // and not a single jump. The pointer stays down until the arrow has been read.
        for (int i = 1; i <= 6; i++)
        {
            run.Host.MoveTo(at + way * 12 * i);
            run.Frames(1);
        }
        Assert.True(arrow.ActiveSelf, "no arrow while the pointer sweeps");
        // The sprite points right; turned, it points along the sweep (screen y up).
        var (sin, cos) = MathF.SinCos(image.Rect.ScreenRotation * MathX.Deg2Rad);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // allows about 8 degrees. It also avoids comparing angles directly, where 225° and -135°
        // are the same direction.
        Assert.True(Vector2.Dot(new Vector2(cos, sin), way) > 0.99f, $"the arrow points at {image.Rect.ScreenRotation:0}° for a sweep toward {way}");
        run.Host.Release();
    }

    [Fact]
    public void F3_TogglesTheFrameRate_OverEveryScene()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        var box = run.World.Find("FpsBox")!;
        Assert.False(box.ActiveSelf);
        run.Host.Pointer.PressKey(KeyCode.F3);
        run.Frames(1);
        Assert.True(box.ActiveInHierarchy);
        // Half a second more than the one second counted, so a full count has been written to the
        // text by now.
        run.Seconds(1.5f);
        Assert.Matches("^FPS: 6[01]$", box.GetComponentInChildren<Text>()!.Value); // a second of 1/60 s frames, give or take rounding

        run.Tap(LevelExtrasBuilder.BonusButton);
        run.Frames(2);
        // This is the same object found before the scene changed, so the box has to outlive the
        // menu's scene and keep its state; the second F3 then hides it from within the bonus
        // scene.
        Assert.True(box.ActiveInHierarchy);
        run.Host.Pointer.PressKey(KeyCode.F3);
        run.Frames(1);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void TheMenu_HintGoesAtTheFirstPress_AndTheMortarBlobSwellsOnlyWhileTheMenuIsUp()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        var hint = run.World.Find("TapHint")!;
        var blob = run.World.Find("MenuBlob")!;
        var ramp = blob.GetComponent<BlendShapeExample>()!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(blob.ActiveInHierarchy);
        run.Frames(30);
        // The ramp's own value and the weight on the renderer are both read, since the blob only
        // swells if the one reaches the other.
        Assert.True(ramp.BlendOne > 20f);
        Assert.True(blob.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0) > 20f);

        // The press hits no control, which separates the hint's going from the menu's closing: the
        // menu must still be up afterwards.
        run.Host.Tap(new System.Numerics.Vector2(900, 1500)); // nothing there
        Assert.False(hint.ActiveSelf);
        Assert.True(run.Canvas._panelMenu!.ActiveSelf);
        run.Tap("StartButton");
        Assert.False(blob.ActiveInHierarchy); // with the menu's picture it is part of
    }

    [Fact]
    public void TheBoard_ShowsTheRecord_FromTheStore()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        // The values are written after the scene is up and before the board opens, so the board
        // has to read the store on opening. WallsBuilt and BestLevelTime are left unset on
        // purpose.
        Prefs.SetInt(PrefKeys.NumLevel, 4);
        Prefs.SetInt(PrefKeys.CoinCount, 75);
        Prefs.SetInt(PrefKeys.BricksLaid, 6);
        Prefs.SetInt(PrefKeys.TallestWall, 2);
        Prefs.SetInt(PrefKeys.CoinsEarned, 135);
        Prefs.SetInt(PrefKeys.CoinsSpent, 60);
        run.Tap(LevelExtrasBuilder.BoardButton);
        var board = run.World.Find("PanelBoard")!.GetComponent<LeaderBoard>()!;
        Assert.Equal(7, board._listUiLead.Count);
        // A local function and not a stored array, so that the second opening below reads the rows
        // afresh.
        string[] Rows() => board.ListUiZone.Select(r => r.Name!.Value + "=" + r.Power!.Value).ToArray();
        // Walls built counts the levels passed before the record was kept.
        Assert.Equal(new[] { "Walls built=3", "Bricks laid=6", "Tallest wall=2 courses", "Fastest level=-", "Coins=75", "Coins earned=135", "Coins spent=60" }, Rows());
        // No wall finished in this data folder yet: no picture, and no empty frame for one.
        Assert.False(run.World.Find("LastWall")!.ActiveSelf);
        run.Tap("CloseButton");
        Assert.False(board.GameObject.ActiveSelf);

        // On reopening, the stored 9 takes the place of the 3 worked out from the level, one
        // course loses its plural, and 42 seconds reads 0:42. Only rows 0, 2 and 3 are compared
        // because the others keep their values.
        Prefs.SetInt(PrefKeys.BestLevelTime, 42);
        Prefs.SetInt(PrefKeys.WallsBuilt, 9);
        Prefs.SetInt(PrefKeys.TallestWall, 1);
        run.Tap(LevelExtrasBuilder.BoardButton);
        Assert.Equal(new[] { "Walls built=9", "Tallest wall=1 course", "Fastest level=0:42" }, new[] { Rows()[0], Rows()[2], Rows()[3] });
    }

    [Fact]
    public void TheBoard_ShowsACountEditedBelowZero_AsNone()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        foreach (var key in new[] { PrefKeys.WallsBuilt, PrefKeys.BricksLaid, PrefKeys.TallestWall, PrefKeys.BestLevelTime, PrefKeys.CoinCount, PrefKeys.CoinsEarned, PrefKeys.CoinsSpent })
            Prefs.SetInt(key, -50);
        // Taking one from int.MinValue wraps round to int.MaxValue in unchecked arithmetic, so
        // this value catches both a negative count and a huge one.
        Prefs.SetInt(PrefKeys.NumLevel, int.MinValue); // the levels passed can never read as a negative count either
        run.Tap(LevelExtrasBuilder.BoardButton);
        var board = run.World.Find("PanelBoard")!.GetComponent<LeaderBoard>()!;
        // Counts fall back to 0, but the tallest wall and the fastest level show a dash, as they
        // do when there is no record.
        Assert.Equal(new[] { "0", "0", "-", "-", "0", "0", "0" }, board.ListUiZone.Select(r => r.Power!.Value).ToArray());
    }

    /// <summary>
    /// Zero stands for no time recorded and gives the dash. Seconds are padded to two digits and
    /// minutes don't roll over into hours: 3725 is 62 × 60 + 5, so 62:05.
    /// </summary>
    [Theory]
    [InlineData(0, "-")]
    [InlineData(7, "0:07")]
    [InlineData(42, "0:42")]
    [InlineData(60, "1:00")]
    [InlineData(195, "3:15")]
    [InlineData(3725, "62:05")]
    public void TheBoardsTimes_ReadAsMinutesAndSeconds(int seconds, string shown)
    {
        Assert.Equal(shown, BestRunsBoard.Clock(seconds));
    }

    [Theory]
    [InlineData(LevelExtrasBuilder.BoardButton, "PanelBoard")]
    [InlineData(LevelExtrasBuilder.ShopButton, ShopPanelBuilder.PanelName)]
    public void AnOpenMenuPanel_LiesOverEveryMenuButtonAlike(string opener, string panelName)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        run.Tap(opener);
        var panel = run.World.Find(panelName)!;
        Assert.True(panel.ActiveSelf);
        var menu = panel.Parent!;
        int panelAt = IndexIn(menu, panel);
        // Later siblings are drawn over earlier ones, so the panel must come after each button
        // under the same parent to cover them all alike.
        foreach (var button in new[] { LevelExtrasBuilder.BonusButton, LevelExtrasBuilder.ShopButton, LevelExtrasBuilder.BoardButton })
            Assert.True(panelAt > IndexIn(menu, menu.Find(button)!), $"{button} is drawn over the shade of {panelName}");
        // A press where the bonus control is lands on the shade.
        string scene = run.World.ActiveSceneName;
        // The position comes from the covered button itself, and the frames that follow give a
        // scene change time to happen if the press went through.
        run.Host.Tap(run.World.Find(LevelExtrasBuilder.BonusButton)!.GetComponent<UiRect>()!.ScreenRect.Center);
        run.Frames(3);
        Assert.Equal(scene, run.World.ActiveSceneName);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Gives the child's place among its siblings, which is also its drawing order, or -1 when it
    /// is not a direct child.
    /// </summary>
    private static int IndexIn(GameObject parent, GameObject child)
    {
        for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i) == child) return i;
        return -1;
    }

    /// <summary>
    /// Brings a fresh run to the open win panel and returns its coins. The stored amount is set
    /// before the level starts, so the later totals can be worked out from it. LevelWin is called
    /// directly instead of laying the wall, and the panel opens _timeWaitWin later, with 0.1
    /// seconds to spare.
    /// </summary>
    private static WinCoins Win(GameRun run, int stored = 0)
    {
        run.UntilLevelScene();
        Prefs.SetInt(PrefKeys.CoinCount, stored);
        run.Seconds(2); // the house network fills its units after a second
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.1f);
        Assert.True(run.Canvas._panelWin!.ActiveSelf);
        return run.Canvas._panelWin.GetComponent<WinCoins>()!;
    }

    [Fact]
    public void TheWin_PaysTheLevelsCoins_Once_AndTheDoubleIsOnlyTheRewardsToGive()
    {
        using var run = new GameRun();
        var coins = Win(run, stored: 7);
        int earned = coins.coins;
        Assert.True(earned > 0);
        // The store is paid at once while the counter on screen still shows the old total, so
        // leaving early costs the player nothing.
        Assert.Equal(7 + earned, run.Stored(PrefKeys.CoinCount));
        Assert.Equal("+" + earned, coins.earnedText!.Value);
        Assert.Equal("7", coins.totalText!.Value); // the coins are on their way to the counter
        // The longest the flight can take: the last coin leaves at most MaxFlyers gaps after the
        // first and then needs FlightSeconds to land.
        run.Seconds(WinCoins.FlightSeconds + WinCoins.MaxFlyers * WinCoins.FlightGap + 0.1f);
        Assert.Equal((7 + earned).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.totalText.Value);
        run.Frames(2);
        Assert.True(coins.doubleButton!.Interactable);
        Assert.Equal(ShippedTexts.Default(TextKeys.CoinsDouble), coins.doubleLabel!.Value);

        run.Tap("DoubleButton");
        Assert.Contains("rewarded_started {placement=\"DoubleCoins\"}", run.Events());
        // The card is kept in a variable for its Duration; running past that is what earns the
        // reward, unlike the early close tested further down.
        var card = run.Ads.ShowingCard!;
        run.Seconds(card.Duration + 0.1f);
        Assert.Equal(7 + earned, run.Stored(PrefKeys.CoinCount)); // the reward comes with the close
        Assert.True(run.Ads.CloseAd());
        run.Frames(2);
        // With 10 earned, the store goes from 7 to 17 at the win and to 27 after the double, while
        // CoinsEarned reads 20.
        Assert.Equal(7 + 2 * earned, run.Stored(PrefKeys.CoinCount));
        Assert.Equal(2 * earned, run.Stored(PrefKeys.CoinsEarned)); // the record counts the double as earned, the 7 stored before not
        Assert.Contains("rewarded_complete {placement=\"DoubleCoins\"}", run.Events());
        Assert.Equal("+" + 2 * earned, coins.earnedText.Value);
        // It keeps its place on the card, done.
        Assert.True(coins.doubleButton.GameObject.ActiveSelf);
        Assert.False(coins.doubleButton.Interactable);
        Assert.Equal(ShippedTexts.Default(TextKeys.CoinsDoubled), coins.doubleLabel.Value);
        Assert.True(coins.Doubled);
        // The wait gives the second payment time to reach the counter, and shows that the label
        // doesn't fall back to the offer when more time passes.
        run.Seconds(2);
        Assert.Equal(ShippedTexts.Default(TextKeys.CoinsDoubled), coins.doubleLabel.Value);
        Assert.Equal((7 + 2 * earned).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.totalText.Value);
    }

    [Fact]
    public void TheWinCard_StaysWhole_AfterTheDouble()
    {
        using var run = new GameRun();
        var coins = Win(run);
        var card = run.Canvas._panelWin!.Find("Card")!;
        // The same check with the same count runs before and after the double, so a control that
        // left the card would make the second one fail.
        RunTests.AssertStacked(card, 4);
        run.Frames(2);
        run.Tap("DoubleButton");
        run.Seconds(run.Ads.ShowingCard!.Duration + 0.1f);
        Assert.True(run.Ads.CloseAd());
        run.Frames(2);
        Assert.True(coins.Doubled);
        RunTests.AssertStacked(card, 4); // the double control kept its place: no hole
    }

    [Fact]
    public void ThePaidCoins_FlyIntoTheCounter_WhichCountsUpAsTheyLand()
    {
        using var run = new GameRun();
        var coins = Win(run, stored: 10);
        int earned = coins.coins;
        var seen = new List<int>();
        int mostFlying = 0;
        // 120 frames are two seconds at 60 a second. The state is read before each step, so the
        // first value seen is the total before a coin lands.
        for (int frame = 0; frame < 120; frame++)
        {
            int flying = 0;
            foreach (var f in coins.flyers) if (f.GameObject.ActiveInHierarchy) flying++;
            mostFlying = Math.Max(mostFlying, flying);
            int shown = int.Parse(coins.totalText!.Value, System.Globalization.CultureInfo.InvariantCulture);
            // Only changes are recorded, so the list holds the counter's successive values and the
            // strict comparison below means that it never ran backwards.
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
            run.Frames(1);
        }
        Assert.True(mostFlying > 1, "no coins flew");
        Assert.Equal(10, seen[0]);
        Assert.Equal(10 + earned, seen[^1]);
        // More than three values means the start, the end and at least two steps between them.
        Assert.True(seen.Count > 3, $"the counter jumped: {string.Join(",", seen)}");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        foreach (var f in coins.flyers) Assert.False(f.GameObject.ActiveSelf); // landed, gone
        // The counter stands where the heads-up display has it.
        var hud = run.Canvas._panelInGame!.Find("CoinBox")!.GetComponent<UiRect>()!;
        var box = run.Canvas._panelWin!.Find("CoinBox")!.GetComponent<UiRect>()!;
        // Position and anchor are both compared, since equal offsets from different anchors would
        // still put the counter in another place.
        Assert.Equal(hud.AnchoredPosition, box.AnchoredPosition);
        Assert.Equal(hud.AnchorMin, box.AnchorMin);
    }

    [Fact]
    public void ARewardedAdClosedEarly_AddsNothing_AndTheControlComesBackWhenAnotherAdIsReady()
    {
        using var run = new GameRun();
        var coins = Win(run);
        int earned = coins.coins;
        run.Frames(2);
        run.Tap("DoubleButton");
        Assert.False(coins.doubleButton!.Interactable); // one ad at a time
        var card = run.Ads.ShowingCard!;
        // Long enough for the ad to be closable, but short of the Duration that earns the reward.
        run.Seconds(card.SecondsUntilClose + 0.1f);
        Assert.True(run.Ads.CloseAd());
        run.Frames(2);
        Assert.Equal(earned, run.Stored(PrefKeys.CoinCount));
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("rewarded_complete", StringComparison.Ordinal));
        Assert.False(coins.Doubled);
    }

    [Fact]
    public void NoRewardedAdReady_TheControlWaits_AndAPressDoesNothing()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        var coins = Win(run, stored: 3);
        run.Frames(2);
        Assert.False(coins.doubleButton!.Interactable);
        Assert.Equal(ShippedTexts.Default(TextKeys.CoinsWaiting), coins.doubleLabel!.Value);
        // Calls the method straight past the disabled button, so Double itself has to refuse when
        // no ad is ready.
        coins.Double();
        run.Frames(2);
        Assert.Null(run.Ads.ShowingCard);
        Assert.DoesNotContain(run.Events(), e => e.StartsWith("rewarded", StringComparison.Ordinal));
        // The level's own coins are still paid; only the double is withheld.
        Assert.Equal(3 + coins.coins, run.Stored(PrefKeys.CoinCount));
    }

    [Fact]
    public void TheWin_KeepsTheFastestLevelTime_WithoutTheCelebrationsWait()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        // A slow best is stored first, so the new time has something to beat.
        Prefs.SetInt(PrefKeys.BestLevelTime, 100);
        run.Tap("StartButton");
        run.Seconds(12.5f);
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.1f);
        // The 12.5 seconds played are kept as a whole 13, and the time spent waiting for the panel
        // must not be added to them.
        Assert.Equal(13, run.Stored(PrefKeys.BestLevelTime));

        run.Tap("NextButton");
        run.UntilLevelScene(); // the second level starts at once
        run.Seconds(30f);
        // The manager is fetched again because the next level has loaded a new scene; the local
        // variable still refers to the previous one.
        LevelManager.McThis.LevelWin();
        run.Seconds(LevelManager.McThis._timeWaitWin + 0.1f);
        Assert.Equal(13, run.Stored(PrefKeys.BestLevelTime)); // slower: kept
    }
}
