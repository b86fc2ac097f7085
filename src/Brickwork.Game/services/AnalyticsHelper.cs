using System.Globalization;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Services;

/// <summary>
/// The game's single route to the analytics service: one method per game event, each sending one
/// event with a fixed name and fixed properties. Lives in the start-up scene and survives scene
/// loads. Before its first frame it configures the client and reports the session. Events asked
/// for before that are dropped; the client does the queuing and uploading.
/// </summary>
public sealed partial class AnalyticsHelper : Component
{
    /// <summary>API key of the analytics project; when the scene leaves it empty, <c>Analytics:ApiKey</c> from the configuration.</summary>
    public string apiKey = "";

    /// <summary>The client's shared instance, taken at start-up; empty until then.</summary>
    internal IAnalyticsClient? _analytics;

    /// <summary>Whether the main menu has been shown in this run (read and set by the canvas; never stored).</summary>
    public bool startGame;

    /// <summary>
    /// The singleton (the name is the original's): anyone may read it, only the component writes it.
    /// A slot of the world that is stepping (<see cref="Singleton{T}"/>), so another world sees none.
    /// </summary>
    public static AnalyticsHelper? Inctance
    {
        get => Singleton<AnalyticsHelper>.Get();
        private set => Singleton<AnalyticsHelper>.Set(value);
    }

    /// <summary>When created: the first one becomes the singleton; every one survives scene loads.</summary>
    protected override void Awake()
    {
        if (World.Singletons.Get<AnalyticsHelper>() == null) Inctance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Before the first frame: configure the client, then report the session.</summary>
    protected override void Start()
    {
        Init();
        SessionFirst();
        SessionStart();
    }

    private void Init()
    {
        _analytics = Platform.Analytics;
        if (_analytics == null)
        {
            Log.Warning("No analytics client is installed; analytics events are not recorded.");
            return;
        }
        var config = Platform.Config;
        if (string.IsNullOrEmpty(apiKey)) apiKey = config.GetString("Analytics:ApiKey");
        try
        {
            _analytics.SetServerEndpoint(config.GetString("Analytics:Endpoint"));
            _analytics.SetDebugLogging(true);
            _analytics.SetAutomaticSessionTracking(true);
            _analytics.Initialize(apiKey);
        }
        catch (Exception e)
        {
            ClientFailed(e, "initialising");
        }
    }

    private void SessionFirst()
    {
        if (Platform.Prefs.GetInt("session_count", 0) == 0) SendEvent("session_first");
    }

    private void SessionStart()
    {
        int c = Platform.Prefs.GetInt("session_count", 0);
        var props = new AnalyticsProperties()
            .Add("session_count", c)
            .Add("custom_id", Platform.DeviceId);
        Platform.Prefs.SetInt("session_count", c + 1);
        SendEvent("session_start", props);
    }

    // ---- events -------------------------------------------------------------------------------

    // Analytics never stops the game: a client that throws costs its event, not the caller's step.
    public void SendEvent(string eventName)
    {
        if (_analytics == null) return;
        try { _analytics.LogEvent(eventName); }
        catch (Exception e) { ClientFailed(e, eventName); }
    }

    public void SendEvent(string eventName, AnalyticsProperties eventProps)
    {
        if (_analytics == null) return;
        try { _analytics.LogEvent(eventName, eventProps); }
        catch (Exception e) { ClientFailed(e, eventName); }
    }

    private bool clientFailed;

    private void ClientFailed(Exception e, string what)
    {
        if (clientFailed) return;
        clientFailed = true;
        World.Log.Exception(e, this, $"the analytics client ({what}); later failures of this run are not logged");
    }

    public void TutorialStarted() => SendEvent("tutorial_started");

    public void TutorialNStarted(int number) => SendEvent("tutorial_" + Dec(number) + "_started", new AnalyticsProperties().Add("number", number));

    public void TutorialNCompleted(int number) => SendEvent("tutorial_" + Dec(number) + "_completed", new AnalyticsProperties().Add("number", number));

    public void TutorialCompleted() => SendEvent("tutorial_completed");

    public void LevelStarted(int level_id) => SendEvent("level_started", Level(level_id));

    public void LevelCompleted(int level_id) => SendEvent("level_completed", Level(level_id));

    public void LevelFailed(int level_id) => SendEvent("level_failed", Level(level_id));

    public void LevelRestart(int level_id) => SendEvent("level_restart", Level(level_id));

    public void LevelPartNStarted(int level_id, int number) =>
        SendEvent("level_part_" + Dec(number) + "_started", Level(level_id).Add("number", number));

    public void LevelPartNFinished(int level_id, int number) =>
        SendEvent("level_part_" + Dec(number) + "_finished", Level(level_id).Add("number", number));

    public void UsedBooster(int level_id) => SendEvent("used_booster", Level(level_id));

    public void InterstitialStarted(string placement) => SendEvent("interstitial_started", Placement(placement));

    public void InterstitialComplete(string placement) => SendEvent("interstitial_complete", Placement(placement));

    public void RewardedStarted(string placement) => SendEvent("rewarded_started", Placement(placement));

    public void RewardedComplete(string placement) => SendEvent("rewarded_complete", Placement(placement));

    public void BannerStarted() => SendEvent("banner_started");

    public void BannerCompleted() => SendEvent("banner_completed");

    public void PurchaseSuccess() => SendEvent("purchase_success");

    public void PurchaseInappSuccess() => SendEvent("purchase_inapp_success");

    public void PurchaseSubscriptionSuccess() => SendEvent("purchase_subscription_success");

    public void SubscriptionShow() => SendEvent("subscription_show");

    private static AnalyticsProperties Level(int level_id) => new AnalyticsProperties().Add("level_id", level_id);

    private static AnalyticsProperties Placement(string placement) => new AnalyticsProperties().Add("placement", placement ?? "");

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
