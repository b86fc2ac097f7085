/*
 * Checks the analytics component by running launches of a headless host through ServicesRig and
 * reading back what the local client recorded. Start-up work is done on a frame, not when the
 * component is added, so a test sets up its store, configuration or client first and then calls
 * Frame. Tests about later events note the event count beforehand and skip that many. Where an
 * event is compared as a whole string, its name, property order and quoting are all held fixed, so
 * a change to any of them breaks the test.
 */
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;
using Brickwork.Game.Services;
using Brickwork.Services.Analytics;

namespace Brickwork.Game.Tests.Services;

public class AnalyticsHelperTests
{
    [Fact]
    public void SessionCount_OverThreeLaunches_AndAfterTheStoreIsErased()
    {
        // The four launches share this folder, which is how the counter carries over: each rig is
        // disposed at the end of its pass, before the next one opens the same store.
        using var temp = new TempFolder();
        string dir = temp.Path;
        var seen = new List<List<string>>();
        string deviceId = "";
        for (int launch = 1; launch <= 4; launch++)
        {
            using var rig = new ServicesRig(dir, withAds: false);
            // The count is taken before the first frame, so events left in the folder by earlier
            // launches are not credited to this one.
            int before = rig.Events().Count;
            rig.Frame();
            deviceId = rig.Host.World.Services.DeviceId;
            Assert.False(string.IsNullOrEmpty(deviceId));
            seen.Add(rig.Events().Skip(before).ToList());
            // The stored counter runs 1, 2, 3 and then 1 again, because the erase after launch 3
            // takes the counter with it.
            Assert.Equal(launch == 4 ? 1 : launch, Prefs.GetInt("session_count"));
            // After the third launch the player clears the progress (every key).
            if (launch == 3) Prefs.DeleteAll();
        }

        // The event carries the count from before the launch was added: launch 1 sends 0 while the
        // store already says 1. The id is the one read in launch 4 and is expected in the events
        // of all four launches, so it must outlive both restarts and Prefs.DeleteAll.
        string Start(int c) => $"session_start {{session_count={c}, custom_id=\"{deviceId}\"}}";
        Assert.Equal(new[] { "session_first", Start(0) }, seen[0]);
        Assert.Equal(new[] { Start(1) }, seen[1]);
        Assert.Equal(new[] { Start(2) }, seen[2]);
        // With the counter gone, the fourth launch looks like a first one and sends session_first
        // again.
        Assert.Equal(new[] { "session_first", Start(0) }, seen[3]);
    }

    /// <summary>
    /// Each row gives a method, up to two numbers for it and the exact text expected; a 0 is filler
    /// where the method takes no such argument. Strings are shown in quotes and numbers bare. In
    /// the last row b comes before a, which shows that properties keep the order they were added in
    /// and are not sorted.
    /// </summary>
    [Theory]
    [InlineData("TutorialStarted", 0, 0, "tutorial_started")]
    [InlineData("TutorialNStarted", 3, 0, "tutorial_3_started {number=3}")]
    [InlineData("TutorialNCompleted", 12, 0, "tutorial_12_completed {number=12}")]
    [InlineData("TutorialCompleted", 0, 0, "tutorial_completed")]
    [InlineData("LevelStarted", 7, 0, "level_started {level_id=7}")]
    [InlineData("LevelCompleted", 4, 0, "level_completed {level_id=4}")]
    [InlineData("LevelFailed", 2, 0, "level_failed {level_id=2}")]
    [InlineData("LevelRestart", 2, 0, "level_restart {level_id=2}")]
    [InlineData("LevelPartNStarted", 5, 1, "level_part_1_started {level_id=5, number=1}")]
    [InlineData("LevelPartNFinished", 5, 10, "level_part_10_finished {level_id=5, number=10}")]
    [InlineData("UsedBooster", 9, 0, "used_booster {level_id=9}")]
    [InlineData("InterstitialStarted", 4, 0, "interstitial_started {placement=\"EndLevel4\"}")]
    [InlineData("InterstitialComplete", 4, 0, "interstitial_complete {placement=\"EndLevel4\"}")]
    [InlineData("RewardedStarted", 1, 0, "rewarded_started {placement=\"EndLevel1\"}")]
    [InlineData("RewardedComplete", 1, 0, "rewarded_complete {placement=\"EndLevel1\"}")]
    [InlineData("BannerStarted", 0, 0, "banner_started")]
    [InlineData("BannerCompleted", 0, 0, "banner_completed")]
    [InlineData("PurchaseSuccess", 0, 0, "purchase_success")]
    [InlineData("PurchaseInappSuccess", 0, 0, "purchase_inapp_success")]
    [InlineData("PurchaseSubscriptionSuccess", 0, 0, "purchase_subscription_success")]
    [InlineData("SubscriptionShow", 0, 0, "subscription_show")]
    [InlineData("SendEvent", 0, 0, "custom")]
    [InlineData("SendEventWithMap", 0, 0, "custom {b=2, a=\"x\"}")]
    public void EachMethod_SendsItsEvent_WithItsPropertiesInOrder(string method, int a, int b, string expected)
    {
        using var rig = new ServicesRig(withAds: false);
        // This frame lets start-up finish and send its session events, so that they fall inside
        // the count taken next.
        rig.Frame();
        int before = rig.Events().Count;
        var h = AnalyticsHelper.Inctance!;
        // The row's name picks the call, and a misspelt name throws here instead of passing
        // without testing anything. The placement rows build their string from the number: 4
        // becomes "EndLevel4".
        Action call = method switch
        {
            "TutorialStarted" => h.TutorialStarted,
            "TutorialNStarted" => () => h.TutorialNStarted(a),
            "TutorialNCompleted" => () => h.TutorialNCompleted(a),
            "TutorialCompleted" => h.TutorialCompleted,
            "LevelStarted" => () => h.LevelStarted(a),
            "LevelCompleted" => () => h.LevelCompleted(a),
            "LevelFailed" => () => h.LevelFailed(a),
            "LevelRestart" => () => h.LevelRestart(a),
            "LevelPartNStarted" => () => h.LevelPartNStarted(a, b),
            "LevelPartNFinished" => () => h.LevelPartNFinished(a, b),
            "UsedBooster" => () => h.UsedBooster(a),
            "InterstitialStarted" => () => h.InterstitialStarted("EndLevel" + a),
            "InterstitialComplete" => () => h.InterstitialComplete("EndLevel" + a),
            "RewardedStarted" => () => h.RewardedStarted("EndLevel" + a),
            "RewardedComplete" => () => h.RewardedComplete("EndLevel" + a),
            "BannerStarted" => h.BannerStarted,
            "BannerCompleted" => h.BannerCompleted,
            "PurchaseSuccess" => h.PurchaseSuccess,
            "PurchaseInappSuccess" => h.PurchaseInappSuccess,
            "PurchaseSubscriptionSuccess" => h.PurchaseSubscriptionSuccess,
            "SubscriptionShow" => h.SubscriptionShow,
            "SendEvent" => () => h.SendEvent("custom"),
            "SendEventWithMap" => () => h.SendEvent("custom", new AnalyticsProperties().Add("b", 2).Add("a", "x")),
            _ => throw new ArgumentException(method),
        };
        call();
        // Comparing against a one-element array also fails if the call sends a second event.
        Assert.Equal(new[] { expected }, rig.Events().Skip(before));
    }

    [Fact]
    public void BeforeStartUp_EventsAreDroppedSilently_ThenStartUpConfiguresTheClient()
    {
        using var rig = new ServicesRig(withAds: false, config: new[] { ("Analytics:ApiKey", "configured-key") });
        // The singleton is in place as soon as the component is added, while its client stays null
        // until the first frame.
        Assert.Same(rig.Analytics, AnalyticsHelper.Inctance);
        Assert.Null(rig.Analytics._analytics);
        rig.Analytics.LevelStarted(3);
        rig.Analytics.SendEvent("early");
        // Nothing was recorded, and the check after the frame finds session events alone, so early
        // events are dropped and not held back for later.
        Assert.Empty(rig.Events());

        rig.Frame();
        var client = (AnalyticsClient)rig.Host.World.Services.Analytics!;
        Assert.Same(client, rig.Analytics._analytics);
        Assert.True(client.IsInitialized);
        Assert.True(client.DebugLogging);
        Assert.Equal("configured-key", rig.Analytics.apiKey);
        // The text up to the first space is the event's name; the properties are left out here
        // because the session test covers them.
        Assert.Equal(new[] { "session_first", "session_start" }, rig.Events().ConvertAll(e => e.Split(' ')[0]));
        // Automatic session tracking is on: the client's own begin mark is there too.
        Assert.Contains("\"session_begin\"", File.ReadAllText(rig.QueueFile));
        Assert.False(client.IsUploading);
    }

    [Fact]
    public void ASecondInstance_SurvivesAndCountsAnotherSession_ButLeavesTheSingleton()
    {
        using var rig = new ServicesRig(withAds: false);
        // Both components exist before the first frame, so both go through start-up in it.
        var second = new GameObject("More services").AddComponent<AnalyticsHelper>();
        rig.Frame();
        Assert.Same(rig.Analytics, AnalyticsHelper.Inctance);
        // Each instance adds one to the stored counter, hence 2 after a single launch, with two
        // session_start events to match.
        Assert.Equal(2, Prefs.GetInt("session_count"));
        Assert.Equal(2, rig.Events().Count(e => e.StartsWith("session_start", StringComparison.Ordinal)));
        // The extra object is neither destroyed nor left behind in its scene: both end up in the
        // persistent one.
        Assert.Equal(rig.Host.World.PersistentScene, second.GameObject.Scene);
        Assert.Equal(rig.Host.World.PersistentScene, rig.Analytics.GameObject.Scene);
        Assert.False(rig.Analytics.startGame);
    }

    /// <summary>A client whose every call fails, as a broken queue or a client of another make might.</summary>
    private sealed class FailingClient : IAnalyticsClient
    {
        /// <summary>
        /// Every member of the interface throws, so whichever one the helper calls first, in
        /// start-up or later, it meets a failure.
        /// </summary>
        public void SetServerEndpoint(string endpoint) => throw new InvalidOperationException("endpoint");
        public void SetDebugLogging(bool enabled) => throw new InvalidOperationException("debug");
        public void SetAutomaticSessionTracking(bool enabled) => throw new InvalidOperationException("sessions");
        public void Initialize(string apiKey) => throw new InvalidOperationException("init");
        public void LogEvent(string eventName) => throw new InvalidOperationException("log");
        public void LogEvent(string eventName, AnalyticsProperties properties) => throw new InvalidOperationException("log");
    }

    [Fact]
    public void A_client_that_throws_costs_its_events_and_never_the_callers_step()
    {
        using var rig = new ServicesRig(withAds: false);
        // The replacement must come before the first frame, since that is when the helper takes
        // its client from the services.
        rig.Host.World.Services.Analytics = new FailingClient();
        var errors = new List<string>();
        rig.Host.World.Log.AddSink(new ListSink(errors));
        rig.Frame();
        // The session was counted although its events could not be logged.
        Assert.Equal(1, Prefs.GetInt("session_count"));
        rig.Analytics.LevelCompleted(3);
        rig.Analytics.BannerStarted();
        // Start-up and the two calls above all meet the failing client, yet one error line is
        // expected in total: the failure is reported once and not per event.
        Assert.Single(errors, l => l.Contains("the analytics client", StringComparison.Ordinal));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Lower levels are ignored, so ordinary log lines cannot disturb the count of errors.
            if (level == LogLevel.Error) lines.Add(message);
        }
    }
}
