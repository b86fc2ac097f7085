/*
 * Runs an ad client inside a headless host and checks the events, card, banner and debugger states
 * it reports. A rig writes the settings into the world's config, subscribes handlers that note
 * short codes in a journal, then initialises the SDK and runs one frame, so a journal starts with
 * "init". Tests then call the client, advance simulated time and compare the journal; calls queue
 * their events, and a later frame delivers them. The settings parser is tested directly, without a
 * rig.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Services;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Storage;
using Brickwork.Services.Ads;

namespace Brickwork.Services.Tests;

/// <summary>The local ad network: latency, fill, injected failures, cards, banners, the debugger; all events on the tick.</summary>
public class AdMediationClientTests
{
    /// <summary>A headless world whose ad client is initialised with the given settings, and a journal of its events.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, so the world and its ad client exist before the
        /// constructor body touches the config.
        /// </summary>
        public readonly HeadlessHost Host = new(install: TestAds.Install);
        /// <summary>
        /// Entries stand in delivery order, and failures carry their error code. Tests compare
        /// whole sequences, so adding a handler that writes here changes what they see.
        /// </summary>
        public readonly List<string> Events = new();

        /// <summary>
        /// The order matters: settings first, then handlers, then initialisation, then the frame
        /// that delivers "init".
        /// </summary>
        public Rig(params (string Key, string Value)[] config)
        {
            // Written after the host is built but before InitializeSdk; the tests depend on values
            // set at this point taking effect.
            foreach (var (k, v) in config) Host.World.Services.Config[k] = v;
            var c = Client;
            // Subscribed before InitializeSdk, or "init" could be missed. A rewarded load that
            // fails leaves no entry, as the rewarded handlers here cover only load, display,
            // revenue, hide and reward.
            c.SdkInitialized += _ => Events.Add("init");
            c.InterstitialLoaded += (id, _) => Events.Add("i.loaded");
            c.InterstitialLoadFailed += (id, e) => Events.Add("i.loadFailed:" + e.Code);
            c.InterstitialDisplayed += (id, _) => Events.Add("i.displayed");
            c.InterstitialClicked += (id, _) => Events.Add("i.clicked");
            c.InterstitialHidden += (id, _) => Events.Add("i.hidden");
            c.InterstitialDisplayFailed += (id, e, _) => Events.Add("i.displayFailed:" + e.Code);
            c.RewardedAdLoaded += (id, _) => Events.Add("r.loaded");
            c.RewardedAdDisplayed += (id, _) => Events.Add("r.displayed");
            c.RewardedAdRevenuePaid += (id, _) => Events.Add("r.revenue");
            c.RewardedAdHidden += (id, _) => Events.Add("r.hidden");
            c.RewardedAdReceivedReward += (id, reward, _) => Events.Add("r.reward");
            c.SetSdkKey("sdk");
            c.InitializeSdk();
            // Initialisation is reported on a tick, so one frame has to run before a test can
            // count on "init" being in the journal.
            Host.Frame();
        }

        /// <summary>
        /// Looked up in the world's services at each use; the host's install step must have put a
        /// client there.
        /// </summary>
        public IAdMediationClient Client => Host.World.Services.Ads!;

        public void Seconds(float s) => Host.RunSeconds(s);

        /// <summary>
        /// One second is the default load time, so this suits rigs that leave Ads:LoadSeconds at 1
        /// or lower it. It does not check the outcome: the load may just as well have failed.
        /// </summary>
        public void LoadInterstitialAndWait()
        {
            Client.LoadInterstitial("inter");
            Seconds(1);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Frames are 1/60 s long, so a load of one second is due on the 60th frame: after 59 there is
    /// no event, and one more frame brings it.
    /// </summary>
    [Fact]
    public void Load_CompletesAfterLoadSeconds_InTheServicePhase_NeverInsideTheCall()
    {
        using var rig = new Rig(("Ads:LoadSeconds", "1"));
        Assert.Equal(new[] { "init" }, rig.Events);
        rig.Client.LoadInterstitial("inter");
        Assert.False(rig.Client.IsInterstitialReady("inter"));
        rig.Host.RunFrames(59);
        Assert.DoesNotContain("i.loaded", rig.Events);
        rig.Host.Frame();
        Assert.Equal(new[] { "init", "i.loaded" }, rig.Events);
        Assert.True(rig.Client.IsInterstitialReady("inter"));
        // Readiness belongs to the ad unit id, not to the format as a whole.
        Assert.False(rig.Client.IsInterstitialReady("another unit"));
    }

    /// <summary>
    /// Ads:FailLoads is a count that runs down: with 2, the first two loads fail as Injected and
    /// the third fills. A fill rate of 0 gives NoFill instead, which tells the two causes apart.
    /// </summary>
    [Theory]
    [InlineData("Ads:FillRate", "0", new[] { "i.loadFailed:NoFill", "i.loadFailed:NoFill", "i.loadFailed:NoFill" })]
    [InlineData("Ads:FailLoads", "2", new[] { "i.loadFailed:Injected", "i.loadFailed:Injected", "i.loaded" })]
    [InlineData("Ads:FillRate", "1", new[] { "i.loaded", "i.loaded", "i.loaded" })]
    public void Loads_FollowTheFillRateAndTheInjectedFailures(string key, string value, string[] expected)
    {
        using var rig = new Rig((key, value));
        for (int i = 0; i < 3; i++) rig.LoadInterstitialAndWait();
        // Skips the "init" entry that the rig's constructor left.
        Assert.Equal(expected, rig.Events.Skip(1));
    }

    /// <summary>
    /// With a load time of 0 the 40 requests finish in a single frame. About 20 should fill, and
    /// the accepted range of 5 to 35 is wide enough that chance alone practically never fails the
    /// test.
    /// </summary>
    [Fact]
    public void HalfFillRate_FillsSomeAndNotOthers()
    {
        using var rig = new Rig(("Ads:FillRate", "0.5"), ("Ads:LoadSeconds", "0"));
        for (int i = 0; i < 40; i++) rig.Client.LoadInterstitial("inter");
        rig.Host.Frame();
        int filled = rig.Events.Count(e => e == "i.loaded");
        Assert.InRange(filled, 5, 35);
        // Less the "init" entry, 40 events for 40 loads: a request ends in one result and none is
        // merged with another.
        Assert.Equal(40, rig.Events.Count - 1);
    }

    /// <summary>
    /// The setting takes a switch or a count: "true" fails both shows, "1" fails the first and lets
    /// the second through, "0" fails none.
    /// </summary>
    [Theory]
    [InlineData("true", new[] { "i.displayFailed:Injected", "i.displayFailed:Injected" })]
    [InlineData("1", new[] { "i.displayFailed:Injected", "i.displayed" })]
    [InlineData("0", new[] { "i.displayed" })]
    public void FailDisplays_MakesShowsFail_AndAFailedShowUsesTheAdUp(string failDisplays, string[] expected)
    {
        using var rig = new Rig(("Ads:FailDisplays", failDisplays));
        for (int i = 0; i < 2; i++)
        {
            rig.LoadInterstitialAndWait();
            // A card still up means the previous show succeeded. With "0" that happens in the
            // first pass, which is why its expected list has one entry.
            if (rig.Client.ShowingCard != null) break;
            rig.Events.Clear();
            rig.Client.ShowInterstitial("inter");
            // Checked before the frame runs: the ad is spent by the call itself, whether the show
            // then succeeds or fails.
            Assert.False(rig.Client.IsInterstitialReady("inter"));
            rig.Host.Frame();
            // A failed show must bring the failure alone, with no displayed or hidden event beside
            // it.
            Assert.Single(rig.Events);
            Assert.Equal(expected[i], rig.Events[0]);
        }
    }

    /// <summary>
    /// The close control is due at 2 s. At 1.9 s CloseAd refuses and returns false; 0.2 s later, at
    /// 2.1 s, it succeeds.
    /// </summary>
    [Fact]
    public void InterstitialCard_ClosesOnlyOnceItsCloseControlIsThere_ThenHidden()
    {
        using var rig = new Rig(("Ads:CloseAfterSeconds", "2"));
        rig.LoadInterstitialAndWait();
        rig.Client.ShowInterstitial("inter");
        var card = rig.Client.ShowingCard;
        Assert.NotNull(card);
        Assert.Equal(AdFormat.Interstitial, card!.Format);
        Assert.False(rig.Client.IsInterstitialReady("inter"));
        rig.Seconds(1.9f);
        Assert.False(card.CanClose);
        Assert.False(rig.Client.CloseAd());
        rig.Client.ClickAd();
        rig.Seconds(0.2f);
        Assert.True(card.CanClose);
        Assert.True(rig.Client.CloseAd());
        // The card is gone as soon as CloseAd returns, but the hidden event waits for the next
        // frame. Code that reacts to the event therefore runs after the state has changed.
        Assert.Null(rig.Client.ShowingCard);
        Assert.DoesNotContain("i.hidden", rig.Events);
        rig.Host.Frame();
        Assert.Equal(new[] { "init", "i.loaded", "i.displayed", "i.clicked", "i.hidden" }, rig.Events);
        // With no card up there is nothing to close, and the call says so by returning false.
        Assert.False(rig.Client.CloseAd());
    }

    /// <summary>
    /// The card can be closed from 2 s, but the reward needs 5 s. Closing at 2.1 s gives no reward;
    /// closing at 5.1 s gives it, and ahead of the hidden event.
    /// </summary>
    [Theory]
    [InlineData(5.1f, new[] { "r.displayed", "r.revenue", "r.reward", "r.hidden" })]
    [InlineData(2.1f, new[] { "r.displayed", "r.revenue", "r.hidden" })]
    public void RewardedCard_RewardsOnlyWhenWatchedToTheEnd_BeforeHidden(float watched, string[] expected)
    {
        using var rig = new Rig(("Ads:CloseAfterSeconds", "2"), ("Ads:RewardedSeconds", "5"));
        rig.Client.LoadRewardedAd("rew");
        rig.Seconds(1);
        // Drops "init" and "r.loaded", so that the comparison covers the show alone.
        rig.Events.Clear();
        rig.Client.ShowRewardedAd("rew");
        rig.Seconds(watched);
        Assert.True(rig.Client.CloseAd());
        rig.Host.Frame();
        Assert.Equal(expected, rig.Events);
    }

    [Fact]
    public void ShowWithoutALoadedAd_FailsToDisplay_AndASecondCardWaitsForTheFirst()
    {
        using var rig = new Rig();
        rig.Client.ShowInterstitial("inter");
        rig.Host.Frame();
        Assert.Equal("i.displayFailed:NotReady", rig.Events[^1]);

        rig.LoadInterstitialAndWait();
        rig.Client.LoadRewardedAd("rew");
        rig.Seconds(1);
        rig.Client.ShowInterstitial("inter");
        // The rewarded ad has had its second to load, yet it is not reported ready while the
        // interstitial's card is up.
        Assert.False(rig.Client.IsRewardedAdReady("rew"));
        rig.Client.ShowRewardedAd("rew");
        rig.Host.Frame();
        Assert.Equal(AdFormat.Interstitial, rig.Client.ShowingCard!.Format);
        Assert.DoesNotContain("r.displayed", rig.Events);
    }

    /// <summary>
    /// No load is requested here: creating the banner is enough to start one. Visibility needs both
    /// the show call and a finished load, so the banner stays invisible until the second has
    /// passed.
    /// </summary>
    [Fact]
    public void Banner_IsAStripAtItsPosition_VisibleOnceShownAndLoaded()
    {
        using var rig = new Rig(("Ads:LoadSeconds", "1"));
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.Client.SetBannerBackgroundColor("ban", new Color(1, 1, 1, 0));
        rig.Client.ShowBanner("ban");
        // The same object is read again after loading and hiding, so the list hands out the live
        // banner, not a snapshot.
        var banner = Assert.Single(rig.Client.Banners);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(1, 1, 1, 0), banner.BackgroundColor);
        Assert.False(banner.IsVisible);
        rig.Seconds(1);
        Assert.True(banner.IsVisible);
        Assert.NotNull(banner.Creative);
        rig.Client.HideBanner("ban");
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// Two failed interstitial loads give a count of 2. The rewarded unit is seen twice, first
    /// Loading with 0 and, a second later, Failed with 1, so the entries follow the client while
    /// the debugger is open.
    /// </summary>
    [Fact]
    public void Debugger_ListsEveryUnitWithItsStateAndRetryCount()
    {
        using var rig = new Rig(("Ads:FailLoads", "2"));
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.LoadInterstitialAndWait();
        rig.LoadInterstitialAndWait();
        rig.Client.LoadRewardedAd("rew");
        rig.Client.ShowMediationDebugger();
        var d = rig.Client.Debugger;
        Assert.True(d.IsOpen);
        Assert.Contains(new MediationDebuggerEntry(AdFormat.Interstitial, "inter", AdUnitState.Failed, 2), d.Entries);
        Assert.Contains(new MediationDebuggerEntry(AdFormat.Rewarded, "rew", AdUnitState.Loading, 0), d.Entries);
        rig.Seconds(1);
        // Injected failures count per ad unit: the rewarded unit fails its own first load.
        Assert.Contains(new MediationDebuggerEntry(AdFormat.Rewarded, "rew", AdUnitState.Failed, 1), d.Entries);
        Assert.Contains(new MediationDebuggerEntry(AdFormat.Banner, "ban", AdUnitState.Ready, 0), d.Entries);
        d.Close();
        Assert.False(d.IsOpen);
        // Closing does not lower or reset the number of openings.
        Assert.Equal(1, d.TimesOpened);
    }

    /// <summary>
    /// Both loads take no time and end in the same frame, so the rewarded event has to get past the
    /// exception thrown for the interstitial. The exception must not leave Frame either; its
    /// message goes to the log.
    /// </summary>
    [Fact]
    public void AHandlerThatThrows_IsLogged_AndTheOtherEventsStillCome()
    {
        using var rig = new Rig(("Ads:LoadSeconds", "0"));
        rig.Client.InterstitialLoaded += (_, _) => throw new InvalidOperationException("boom");
        rig.Client.LoadInterstitial("a");
        rig.Client.LoadRewardedAd("b");
        rig.Host.Frame();
        Assert.Contains("r.loaded", rig.Events);
        Assert.Contains(rig.Host.World.Log.Recent, l => l.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// One frame is enough although the default load time is a second: a load with an empty id does
    /// not wait. Three failures are reported but logged once, so a retrying game does not flood the
    /// log.
    /// </summary>
    [Fact]
    public void EmptyAdUnitId_FailsEveryLoad_WithOneLogLine()
    {
        using var rig = new Rig();
        for (int i = 0; i < 3; i++) rig.Client.LoadInterstitial("");
        rig.Host.Frame();
        Assert.Equal(3, rig.Events.Count(e => e == "i.loadFailed:InvalidAdUnitId"));
        Assert.Equal(1, rig.Host.World.Log.Recent.Count(l => l.Contains("ad unit id is empty", StringComparison.Ordinal)));
    }

    // Out of range: the nearest end of the range; not a number or not a count: the default. The
    // other settings keep their defaults.
    [Theory]
    [InlineData("Ads:FillRate", "2", "outside 0..1", 1f)]
    [InlineData("Ads:FillRate", "-0.5", "outside 0..1", 0f)]
    [InlineData("Ads:FillRate", "often", "not a number", 1f)]
    [InlineData("Ads:FillRate", "1e308", "is \"1e308\", a number too large to use", 1f)]
    [InlineData("Ads:LoadSeconds", "NaN", "not a number", 1f)]
    [InlineData("Ads:FailLoads", "-3", "not a count", 0f)]
    [InlineData("Ads:LoadSeconds", "-1", "outside 0..3600", 0f)]
    [InlineData("Ads:LoadSeconds", "7200", "outside 0..3600", 3600f)]
    [InlineData("Ads:CloseAfterSeconds", "soon", "not a number", 2f)]
    public void BadSetting_IsNamedInTheLog_AndASafeValueUsed(string key, string value, string message, float used)
    {
        var config = new GameConfig { [key] = value };
        var log = new Logger();
        var s = AdNetworkSettings.FromConfig(config, log);
        var line = Assert.Single(log.Recent);
        Assert.Contains(key, line);
        Assert.Contains(message, line);
        var defaults = new AdNetworkSettings();
        // Built from the defaults with one member replaced, so the comparison also proves that a
        // bad value leaves the other settings alone. The theory passes numbers as float, hence the
        // cast for the count.
        var expected = key switch
        {
            "Ads:FillRate" => defaults with { FillRate = used },
            "Ads:FailLoads" => defaults with { FailLoads = (int)used },
            "Ads:LoadSeconds" => defaults with { LoadSeconds = used },
            _ => defaults with { CloseAfterSeconds = used },
        };
        Assert.Equal(expected, s);
    }

    /// <summary>
    /// The five frames beforehand let the display event and other first-time work pass. The 200
    /// measured ticks cover about 3.3 s, so the moment when the close control appears, at 2 s by
    /// default, is inside the measurement.
    /// </summary>
    [Fact]
    public void Tick_AllocatesNothing_WhileACardAndABannerAreUp()
    {
        using var rig = new Rig();
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.Client.ShowBanner("ban");
        rig.LoadInterstitialAndWait();
        rig.Client.ShowInterstitial("inter");
        rig.Client.ShowMediationDebugger();
        rig.Host.RunFrames(5);
        // Ticked directly, so that allocations elsewhere in the world's frame do not count.
        var ticker = (IServiceTicker)rig.Client;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++) ticker.Tick(1 / 60f);
        }));
    }
}
