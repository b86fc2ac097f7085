/*
 * Plays levels to the win panel and compares the stored coin count with what WinCoins.CoinsFor
 * gives for the number of bricks laid. PlayToWin drives the pointer from mixing mortar to the
 * panel, and both tests go through it. The wall test uses a new StageRun for each length, while
 * the doubling test stays in one run and follows the stored count through the tap, the ad's
 * running time and its closing.
 */
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Services.Ads;

namespace Brickwork.Game.Tests.Stages;

/// <summary>The win panel's coins after a level played through the stages: a longer wall pays more, and only the rewarded ad doubles it.</summary>
public class WinCoinsPlayTests
{
    /// <summary>
    /// The courses must be those the run's wall was built from, in the same order, since each
    /// number tells PlayCourse how many bricks to lay.
    /// </summary>
    internal static void PlayToWin(StageRun run, params int[] courses)
    {
        var p = run.Player;
        p.MakeMortar();
        foreach (int bricks in courses) p.PlayCourse(bricks);
        p.Until(() => CanvasControl.McThis._panelWin!.ActiveSelf, "the win panel");
    }

    private static int CoinsAfterWin(params int[] courses)
    {
        using var run = new StageRun(StageTests.Wall(courses), numLevel: 1, ("Ads:FillRate", "0"));
        PlayToWin(run, courses);
        run.Player.Seconds(1f);
        return run.Stored(PrefKeys.CoinCount);
    }

    [Fact]
    public void ALongerWall_PaysMoreCoins()
    {
        int one = CoinsAfterWin(1);
        // Courses of 1, 3 and 2 make six bricks, hence CoinsFor(6) below.
        int six = CoinsAfterWin(1, 3, 2);
        Assert.Equal(WinCoins.CoinsFor(1), one);
        Assert.Equal(WinCoins.CoinsFor(6), six);
        Assert.True(six > one, $"six bricks paid {six}, one brick {one}");
    }

    [Fact]
    public void TheDouble_ComesOnlyWithTheRewardedAdsReward()
    {
        using var run = new StageRun(StageTests.Wall(2, 1), numLevel: 1);
        var p = run.Player;
        PlayToWin(run, 2, 1);
        int earned = WinCoins.CoinsFor(3);
        Assert.Equal(earned, run.Stored(PrefKeys.CoinCount));

        var coins = CanvasControl.McThis._panelWin!.GetComponent<WinCoins>()!;
        var button = run.World.Find("DoubleButton")!;
        p.Until(() => coins.doubleButton!.Interactable, "a rewarded ad to be ready");
        p.Tap(StagePlayer.CentreOf(coins.earnedText!.GameObject)); // the coins shown are no control
        p.Seconds(0.5f);
        Assert.Equal(earned, run.Stored(PrefKeys.CoinCount));

        p.Tap(StagePlayer.CentreOf(button));
        var ads = (AdMediationClient)run.World.Services.Ads!;
        var card = ads.ShowingCard!;
        Assert.NotNull(card);
        p.Seconds(card.Duration + 0.1f);
        Assert.Equal(earned, run.Stored(PrefKeys.CoinCount)); // watched, not yet closed
        // Closing the card is what brings the reward: the count is still the single sum after the
        // full duration, and doubled two frames after this call.
        Assert.True(ads.CloseAd());
        p.Frames(2);
        Assert.Equal(2 * earned, run.Stored(PrefKeys.CoinCount));
        Assert.Equal("+" + 2 * earned, coins.earnedText!.Value);
        Assert.True(button.ActiveSelf); // no hole in the card
        Assert.False(coins.doubleButton!.Interactable); // one double a win
        Assert.Equal(ShippedTexts.Default(TextKeys.CoinsDoubled), coins.doubleLabel!.Value);
    }
}
