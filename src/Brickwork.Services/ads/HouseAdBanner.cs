using Brickwork.Engine.Render;
using Brickwork.Engine.Services.Ads;

namespace Brickwork.Services.Ads;

/// <summary>A banner <see cref="AdMediationClient"/> keeps, with the time left to its next load or refresh.</summary>
internal sealed class HouseAdBanner(string adUnitId, BannerPosition position) : AdBanner(adUnitId, position)
{
    /// <summary>Seconds until it tries to load (or refresh) again.</summary>
    public double Timer;

    public void SetBackground(Color color) => BackgroundColor = color;

    public void SetShown(bool shown) => IsShown = shown;

    /// <summary>It holds <paramref name="creative"/> from now on.</summary>
    public void Fill(HouseAd creative)
    {
        IsLoaded = true;
        Creative = creative;
    }
}
