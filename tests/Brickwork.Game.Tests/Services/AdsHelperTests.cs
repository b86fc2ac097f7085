/*
 * Runs the ad placements held in AdsHelper's static members against the ad client of a
 * ServicesRig, covering set-up, retry delays, reloads and callbacks. Config entries given to the
 * rig decide how many loads or displays fail and how long they take. A rig needs two frames before
 * the placements exist: the first starts the initialisation and the second delivers the client's
 * ready event. After that the tests advance game time and read the client's request counts and
 * states. LoadTimes and Gaps turn those counts into waiting times for the retry tests.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Ads;
using Brickwork.Game.Services;

namespace Brickwork.Game.Tests.Services;

/// <summary>
/// Placements are static, so a test must have a live rig, past its first two frames, before it uses
/// them.
/// </summary>
public class AdsHelperTests
{
    /// <summary>Game times (scaled seconds) at which the interstitial placement asked for a load.</summary>
    private static List<double> LoadTimes(ServicesRig rig, AdFormat format, float seconds)
    {
        var times = new List<double>();
        // Starts from the present count, so requests made before this call are left out.
        int seen = rig.AdClient.LoadRequests(format);
        // At 60 frames a second, 15 seconds gives 900 frames.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            rig.Frame();
            int now = rig.AdClient.LoadRequests(format);
            // A change in the count is noted once for the frame, with the scaled time after it, so
            // the times are exact to about a frame.
            if (now != seen) times.Add(rig.Host.World.Clock.ScaledTime);
            seen = now;
        }
        return times;
    }

    private static List<double> Gaps(List<double> times)
    {
        // Gives one gap fewer than there are times, and an empty list for none or one: times 0, 2
        // and 6 give 2 and 4.
        var gaps = new List<double>();
        for (int i = 1; i < times.Count; i++) gaps.Add(times[i] - times[i - 1]);
        return gaps;
    }

    [Fact]
    public void OnInitialised_ThePlacementsAreMade_TheBannerShows_AndBothBannerEventsAreReported()
    {
        using var rig = new ServicesRig();
        Assert.Null(AdsHelper.Interstitials);
        rig.Frame(); // Start: initialise
        rig.Frame(); // the client reports it is ready
        Assert.NotNull(AdsHelper.Interstitials);
        Assert.NotNull(AdsHelper.Rewarded);
        Assert.NotNull(AdsHelper.Banner);
        Assert.True(rig.AdClient.HasSdkKey);
        Assert.Equal(rig.Host.World.Services.DeviceId, rig.AdClient.UserId);
        var banner = Assert.Single(rig.AdClient.Banners);
        Assert.Equal("banner-unit", banner.AdUnitId);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(1, 1, 1, 0), banner.BackgroundColor);
        Assert.True(banner.IsShown);
        Assert.Equal(new[] { "banner_started", "banner_completed" }, rig.Events().Where(e => e.StartsWith("banner", StringComparison.Ordinal)));
        // Both full-screen formats start loading from the ready event, without anyone asking for
        // an ad.
        Assert.Equal(AdUnitState.Loading, rig.AdClient.StateOf(AdFormat.Interstitial, "inter-unit"));
        Assert.Equal(AdUnitState.Loading, rig.AdClient.StateOf(AdFormat.Rewarded, "rewarded-unit"));
        rig.Seconds(1);
        Assert.True(AdsHelper.Interstitials!.IsReady());
        Assert.True(banner.IsVisible);
        // Create hands back the overlay already made for this client, so this looks at the real
        // banner object.
        Assert.True(AdOverlay.Create(rig.Host.World, rig.AdClient).BannerObject.ActiveInHierarchy);
    }

    [Fact]
    public void AnotherRunInTheSameProcess_SeesNoneOfTheLastRunsPlacementsOrSingleton()
    {
        // The first rig is disposed at the end of this block, before the next host is built, since
        // both would use the same static members.
        using (var first = new ServicesRig())
        {
            first.Seconds(1);
            Assert.NotNull(AdsHelper.Interstitials);
            Assert.NotNull(AnalyticsHelper.Inctance);
        }
        using var next = new HeadlessHost(install: GameServices.Install);
        Assert.Null(AdsHelper.Interstitials);
        Assert.Null(AdsHelper.Rewarded);
        Assert.Null(AdsHelper.Banner);
        Assert.Null(AnalyticsHelper.Inctance);
    }

    [Fact]
    public void ASecondInitialisation_MakesNoNewPlacements_ShowsTheBannerAgain_AndReportsBothEventsAgain()
    {
        using var rig = new ServicesRig();
        rig.Seconds(1);
        var inter = AdsHelper.Interstitials;
        var rewarded = AdsHelper.Rewarded;
        var bannerPlacement = AdsHelper.Banner;
        // Hidden first, so that IsShown below proves the second initialisation shows the banner
        // again.
        AdsHelper.Banner!.Hide();
        rig.AdClient.InitializeSdk();
        rig.Frame();
        Assert.Same(inter, AdsHelper.Interstitials);
        Assert.Same(rewarded, AdsHelper.Rewarded);
        Assert.Same(bannerPlacement, AdsHelper.Banner);
        Assert.Single(rig.AdClient.Banners);
        Assert.True(rig.AdClient.Banners[0].IsShown);
        // Two events for each of the two initialisations.
        Assert.Equal(4, rig.Events().Count(e => e.StartsWith("banner", StringComparison.Ordinal)));
        // Still the single request from the first time: initialising again must not start another
        // load.
        Assert.Equal(1, rig.AdClient.LoadRequests(AdFormat.Interstitial));
    }

    [Fact]
    public void SevenFailedLoads_AreRetriedAfter2_4_8_16_32_64_And64Seconds()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:FillRate", "0"), ("Ads:LoadSeconds", "0") });
        // The seven waits add up to 190 seconds, and one more second leaves room for the frames
        // between a request and its failure.
        var times = LoadTimes(rig, AdFormat.Interstitial, 2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var gaps = Gaps(times);
        // The first request plus seven retries. The last wait stays at 64 because the doubling
        // stops there.
        Assert.Equal(8, times.Count);
        var expected = new[] { 2.0, 4, 8, 16, 32, 64, 64 };
        // Each wait runs from the failure event, one frame after its request.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 2.5 / 60);
        // The eighth request failed too, so the attempt count goes on rising after the delay has
        // stopped growing.
        Assert.Equal(8, AdsHelper.Interstitials!.RetryAttempt);
    }

    [Fact]
    public void ASuccessfulLoadInBetween_MakesTheNextFailureWaitTwoSecondsAgain()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:FailLoads", "3"), ("Ads:LoadSeconds", "0") });
        // Three failures and then a success make four requests, with waits of 2, 4 and 8 seconds
        // between them.
        var times = LoadTimes(rig, AdFormat.Interstitial, 2 + 4 + 8 + 1);
        // Rounding removes the frame or two that each wait runs over.
        Assert.Equal(new[] { 2.0, 4, 8 }, Gaps(times).ConvertAll(g => Math.Round(g)));
        Assert.True(AdsHelper.Interstitials!.IsReady());
        Assert.Equal(0, AdsHelper.Interstitials.RetryAttempt);

        // The network stops filling; the ad on hand is shown and closed, and its reload fails.
        rig.AdClient.Settings = rig.AdClient.Settings with { FillRate = 0, CloseAfterSeconds = 0 };
        Assert.True(AdsHelper.Interstitials.Show(() => { }));
        rig.Frame();
        Assert.True(rig.AdClient.CloseAd());
        // Counting starts after CloseAd, yet the reload is still caught, because it is requested
        // in a later frame. Requests at about 0, 2 and 6 seconds give gaps of 2 and 4, so the
        // success did reset the delay.
        var after = LoadTimes(rig, AdFormat.Interstitial, 2 + 4 + 1);
        Assert.Equal(new[] { 2.0, 4 }, Gaps(after).ConvertAll(g => Math.Round(g)));
    }

    [Fact]
    public void TheDelayedReload_SurvivesALevelChange()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:FailLoads", "1"), ("Ads:LoadSeconds", "0") });
        rig.Host.World.RegisterScene("Level1", _ => new GameObject("Level stuff"));
        rig.Frame();
        rig.Frame();
        rig.Frame(); // the first load has failed: a reload is due in 2 s
        // The pending retry belongs to the ads component, so it lasts just as long as that
        // component does. Loading a level must therefore not destroy it.
        Assert.True(rig.Ads!.IsInvoking("LoadInterstitial"));
        rig.Host.World.LoadScene("Level1");
        rig.Seconds(2.1f);
        Assert.Equal("Level1", rig.Host.World.ActiveSceneName);
        // The failed first request and the delayed one. With a single failure configured, the
        // second succeeds.
        Assert.Equal(2, rig.AdClient.LoadRequests(AdFormat.Interstitial));
        Assert.True(AdsHelper.Interstitials!.IsReady());
    }

    [Fact]
    public void ShowWithNoAdReady_ReturnsFalse_AndNeverRunsTheCallback()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:CloseAfterSeconds", "0") });
        rig.Frame();
        rig.Frame();
        int runs = 0;
        // Two frames in, the load is still running. A refused show must not keep its callback
        // either, or the close of the later ad would run it.
        Assert.False(AdsHelper.Interstitials!.Show(() => runs++));
        Assert.Null(rig.AdClient.ShowingCard);
        rig.Seconds(1);
        Assert.True(AdsHelper.Interstitials.Show(() => { }));
        rig.Frame();
        rig.AdClient.CloseAd();
        rig.Seconds(1);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void ClosingTheInterstitial_RequestsTheReloadFirst_ThenRunsTheCallbackOnce()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:CloseAfterSeconds", "2") });
        rig.Seconds(1.1f);
        var journal = new List<string>();
        Assert.True(AdsHelper.Interstitials!.Show(() =>
        {
            // Records the state at the moment the callback runs: a count of 2 and Loading prove
            // that the reload was requested before it.
            journal.Add($"callback; load requests {rig.AdClient.LoadRequests(AdFormat.Interstitial)}; {rig.AdClient.StateOf(AdFormat.Interstitial, "inter-unit")}");
        }));
        Assert.Equal(AdFormat.Interstitial, rig.AdClient.ShowingCard!.Format);
        rig.Seconds(2);
        Assert.Empty(journal);
        Assert.True(rig.AdClient.CloseAd());
        // Waits longer than needed, so a second run of the callback would show up in the journal.
        rig.Seconds(3);
        Assert.Equal(new[] { "callback; load requests 2; Loading" }, journal);
        Assert.False(AdsHelper.Interstitials.HasCallback);
    }

    [Fact]
    public void ADisplayFailure_LeavesTheContinuationUnrun_AndOnlyTheLaterShowsCallbackRunsOnce()
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:FailDisplays", "1"), ("Ads:CloseAfterSeconds", "0") });
        rig.Seconds(1.1f);
        var runs = new List<string>();
        // Show returns true because an ad was ready; the failure to display it comes a frame
        // later.
        Assert.True(AdsHelper.Interstitials!.Show(() => runs.Add("first")));
        rig.Frame(); // display failed: reload at once, the continuation waits
        Assert.Null(rig.AdClient.ShowingCard);
        Assert.Empty(runs);
        // The replacement is ready after about a second, so a failed display does not go through
        // the two-second retry wait.
        rig.Seconds(1.1f);
        Assert.True(AdsHelper.Interstitials.Show(() => runs.Add("second")));
        rig.Frame();
        Assert.True(rig.AdClient.CloseAd());
        rig.Seconds(2);
        // The second Show replaced the waiting callback, so closing that ad runs its own and the
        // first is dropped for good.
        Assert.Equal(new[] { "second" }, runs);
        Assert.Equal(0, AdsHelper.Interstitials.RetryAttempt);
    }

    [Theory]
    [InlineData(5.1f, 1)]
    [InlineData(2.5f, 0)]
    public void Rewarded_RunsItsCallbackOnTheReward_AndClosingRunsNothingMore(float watched, int expectedRuns)
    {
        using var rig = new ServicesRig(config: new[] { ("Ads:CloseAfterSeconds", "2"), ("Ads:RewardedSeconds", "5") });
        rig.Seconds(1.1f);
        int runs = 0;
        Assert.True(AdsHelper.Rewarded!.Show(() => runs++));
        rig.Seconds(watched);
        Assert.True(rig.AdClient.CloseAd());
        rig.Seconds(2);
        Assert.Equal(expectedRuns, runs);
        // Ready again two seconds after the close, with or without a reward, so closing is what
        // starts the next load.
        Assert.True(AdsHelper.Rewarded.IsReady());
    }
}
