using Brickwork.Engine.Services.Ads;

namespace Brickwork.Game.Services;

/// <summary>
/// The rewarded placement: keeps one rewarded ad loaded, with the same back-off as the
/// interstitial, and runs the caller's callback when the player has earned the reward (not when
/// the ad closes; a rewarded ad closed early runs nothing).
/// </summary>
public sealed class AdsRewarded
{
    private readonly string _rewardedId;
    private readonly AdLoadRetry _retry;
    private readonly AdsHelper _adsHelper;
    private Action? _rewardedCallback;

    public AdsRewarded(AdsHelper adsHelper, string rewardedId)
    {
        _adsHelper = adsHelper;
        _rewardedId = rewardedId ?? "";
        _retry = new AdLoadRetry(adsHelper, "LoadRewardedAd", LoadRewardedAd);
        InitializeRewardedAds();
    }

    internal int RetryAttempt => _retry.Attempt;

    internal AdsHelper Helper => _adsHelper;

    private IAdMediationClient Client => _adsHelper.Client!;

    private void InitializeRewardedAds()
    {
        var c = Client;
        c.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        c.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        c.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        c.RewardedAdClicked += OnRewardedAdClickedEvent;
        c.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        c.RewardedAdHidden += OnRewardedAdHiddenEvent;
        c.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        c.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    /// <summary>Whether the client holds a loaded rewarded ad for this placement.</summary>
    public bool IsReady() => Client.IsRewardedAdReady(_rewardedId);

    /// <summary>
    /// Shows the rewarded ad if one is ready and returns true; <paramref name="callback"/> (replacing
    /// any earlier one) runs once, when the reward has been earned. False when none is ready.
    /// </summary>
    public bool Show(Action callback)
    {
        if (!IsReady()) return false;
        _rewardedCallback = callback;
        Client.ShowRewardedAd(_rewardedId);
        return true;
    }

    private void LoadRewardedAd() => Client.LoadRewardedAd(_rewardedId);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => _retry.Loaded();

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo) => _retry.Failed();

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        var callback = _rewardedCallback;
        _rewardedCallback = null;
        callback?.Invoke();
    }
}
