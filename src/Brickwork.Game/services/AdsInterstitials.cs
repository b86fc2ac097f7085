using Brickwork.Engine.Services.Ads;

namespace Brickwork.Game.Services;

/// <summary>
/// The interstitial placement: keeps one interstitial loaded, reloading after a failure with a
/// back-off of 2^min(6, failures) seconds, and runs the caller's callback once the ad it showed
/// has been closed.
/// </summary>
public sealed class AdsInterstitials
{
    private readonly string _interstitialsId;
    private readonly AdLoadRetry _retry;
    private readonly AdsHelper _adsHelper;
    private Action? _displayedCallback;

    public AdsInterstitials(AdsHelper adsHelper, string interstitialsId)
    {
        _adsHelper = adsHelper;
        _interstitialsId = interstitialsId ?? "";
        _retry = new AdLoadRetry(adsHelper, "LoadInterstitial", LoadInterstitial);
        InitializeInterstitialAds();
    }

    internal AdsHelper Helper => _adsHelper;

    /// <summary>Failed loads in a row.</summary>
    internal int RetryAttempt => _retry.Attempt;

    internal bool HasCallback => _displayedCallback != null;

    private IAdMediationClient Client => _adsHelper.Client!;

    private void InitializeInterstitialAds()
    {
        var c = Client;
        c.InterstitialLoaded += OnInterstitialLoadedEvent;
        c.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        c.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        c.InterstitialClicked += OnInterstitialClickedEvent;
        c.InterstitialHidden += OnInterstitialHiddenEvent;
        c.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    /// <summary>Whether the client holds a loaded interstitial for this placement.</summary>
    public bool IsReady() => Client.IsInterstitialReady(_interstitialsId);

    /// <summary>
    /// Shows the interstitial if one is ready and returns true; <paramref name="callback"/> (replacing
    /// any earlier one) then runs once, when the ad has been closed. False when none is ready: the
    /// callback is neither kept nor run.
    /// </summary>
    public bool Show(Action callback)
    {
        if (!IsReady()) return false;
        _displayedCallback = callback;
        Client.ShowInterstitial(_interstitialsId);
        return true;
    }

    private void LoadInterstitial() => Client.LoadInterstitial(_interstitialsId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => _retry.Loaded();

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo) => _retry.Failed();

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        LoadInterstitial();
        // Cleared before it runs, so it runs once even if it shows the next ad itself.
        var callback = _displayedCallback;
        _displayedCallback = null;
        callback?.Invoke();
    }

    // The continuation stays unrun: the caller's next Show gets another chance.
    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadInterstitial();
}
