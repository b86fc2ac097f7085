using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Services;

/// <summary>
/// Sets up the ad mediation client and, once it has initialised, the three placements, which it
/// publishes through static properties for the rest of the run. Lives in the start-up scene and
/// survives scene loads, so the placements' delayed reloads survive level changes too.
/// </summary>
public sealed partial class AdsHelper : Component
{
    // Scene settings; when the scene leaves one empty it comes from the configuration (Ads:*).
    public string sdkKey = "";
    public string androidRewardedId = "";
    public string androidInterstitialId = "";
    public string androidBannerId = "";

    // Read for an iOS build only; this build uses the three ids above.
    public string iosRewardedId = "";
    public string iosInterstitialId = "";
    public string iosBannerId = "";

    // Placements belong to the run (world) that made them: slots of that world, so another world sees none.

    /// <summary>The rewarded placement; empty until the client has initialised.</summary>
    public static AdsRewarded? Rewarded => Singleton<AdsRewarded>.Get();

    /// <summary>The interstitial placement (shown between levels); empty until the client has initialised.</summary>
    public static AdsInterstitials? Interstitials => Singleton<AdsInterstitials>.Get();

    /// <summary>The banner placement; empty until the client has initialised.</summary>
    public static AdsBanner? Banner => Singleton<AdsBanner>.Get();

    /// <summary>The client this component initialised; the placements talk to it.</summary>
    internal IAdMediationClient? Client { get; private set; }

    /// <summary>When created: survives scene loads.</summary>
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Before the first frame: register the on-initialised handler, set key and user id, initialise.</summary>
    protected override void Start()
    {
        ReadSettings(Platform.Config);
        Client = Platform.Ads;
        if (Client == null)
        {
            Log.Warning("No ad mediation client is installed; no ads are shown.");
            return;
        }
        // The client's cards, banner and debugger are drawn above everything from here on.
        AdOverlay.Create(World, Client);
        Client.SdkInitialized += OnSdkInitialized;
        Client.SetSdkKey(sdkKey);
        Client.SetUserId(Platform.DeviceId);
        Client.InitializeSdk();
    }

    private void ReadSettings(GameConfig config)
    {
        if (string.IsNullOrEmpty(sdkKey)) sdkKey = config.GetString("Ads:SdkKey");
        if (string.IsNullOrEmpty(androidRewardedId)) androidRewardedId = config.GetString("Ads:AndroidRewardedId");
        if (string.IsNullOrEmpty(androidInterstitialId)) androidInterstitialId = config.GetString("Ads:AndroidInterstitialId");
        if (string.IsNullOrEmpty(androidBannerId)) androidBannerId = config.GetString("Ads:AndroidBannerId");
        if (string.IsNullOrEmpty(iosRewardedId)) iosRewardedId = config.GetString("Ads:IosRewardedId");
        if (string.IsNullOrEmpty(iosInterstitialId)) iosInterstitialId = config.GetString("Ads:IosInterstitialId");
        if (string.IsNullOrEmpty(iosBannerId)) iosBannerId = config.GetString("Ads:IosBannerId");
    }

    /// <summary>Each time the client reports it is ready: placements made once per run, the banner shown, its two events reported.</summary>
    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        var slots = World.Singletons;
        if (slots.Get<AdsRewarded>() == null) slots.Set(new AdsRewarded(this, androidRewardedId));
        if (slots.Get<AdsInterstitials>() == null) slots.Set(new AdsInterstitials(this, androidInterstitialId));
        var banner = slots.Get<AdsBanner>();
        if (banner == null) slots.Set(banner = new AdsBanner(this, androidBannerId));
        banner.Show();
        var analytics = AnalyticsHelper.Inctance;
        if (analytics == null)
        {
            Log.Content("There is no AnalyticsHelper in the start-up scene; the banner events were not reported.");
            return;
        }
        analytics.BannerStarted();
        analytics.BannerCompleted();
    }
}
