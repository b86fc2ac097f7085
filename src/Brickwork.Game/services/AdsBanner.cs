/*
 * Creates one banner with the mediation client on construction, then passes show and hide requests
 * to it under the same id; AdsHelper builds it once per run and shows it.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Services.Ads;

namespace Brickwork.Game.Services;

/// <summary>The banner placement: a transparent-backed strip at the bottom centre that the client loads and refreshes itself.</summary>
public sealed class AdsBanner
{
    private readonly string _bannerId;
    private readonly AdsHelper _adsHelper;

    public AdsBanner(AdsHelper adsHelper, string bannerId)
    {
        _adsHelper = adsHelper;
        _bannerId = bannerId ?? "";
        InitializeBannerAds();
    }

    internal AdsHelper Helper => _adsHelper;

    /// <summary>
    /// Non-null here because AdsHelper assigns its client before subscribing the handler that
    /// constructs this placement.
    /// </summary>
    private IAdMediationClient Client => _adsHelper.Client!;

    private void InitializeBannerAds()
    {
        Client.CreateBanner(_bannerId, BannerPosition.BottomCenter);
        Client.SetBannerBackgroundColor(_bannerId, new Color(1, 1, 1, 0));
    }

    public void Show() => Client.ShowBanner(_bannerId);

    public void Hide() => Client.HideBanner(_bannerId);
}
