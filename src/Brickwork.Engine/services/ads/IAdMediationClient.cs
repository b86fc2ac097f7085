using Brickwork.Engine.Render;

namespace Brickwork.Engine.Services.Ads;

/// <summary>
/// The ad mediation client: initialisation, banners, interstitials, rewarded ads and the mediation
/// debugger, addressed by ad unit id. Every event is raised on the main thread, in the service phase
/// of a frame, never inside the call that caused it. Loads raise exactly one loaded or load-failed
/// event per request; a show raises displayed or display-failed, then hidden once the player has
/// closed the card (a rewarded card watched to the end raises reward-received just before hidden).
/// It also holds what the UI draws: the card on screen, the banners and the debugger overlay.
/// </summary>
public interface IAdMediationClient
{
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdInfo>? RewardedAdDisplayed;
    event Action<string, AdInfo>? RewardedAdClicked;
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
    event Action<string, AdInfo>? RewardedAdHidden;
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    bool IsInitialized { get; }

    /// <summary>The account key (kept in memory, never logged).</summary>
    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    /// <summary>Starts initialising; <see cref="SdkInitialized"/> follows in the next service phase.</summary>
    void InitializeSdk();

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Opens the diagnostic overlay over the game.</summary>
    void ShowMediationDebugger();

    // ---- what the UI draws and routes ----------------------------------------------------------

    /// <summary>The full-screen card on screen, if any.</summary>
    AdCard? ShowingCard { get; }

    /// <summary>Every banner created so far.</summary>
    IReadOnlyList<AdBanner> Banners { get; }

    MediationDebugger Debugger { get; }

    /// <summary>The player pressed the card's close control: false (nothing happens) until it is available.</summary>
    bool CloseAd();

    /// <summary>The player pressed the card itself.</summary>
    void ClickAd();
}
