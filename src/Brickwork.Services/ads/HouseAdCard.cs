using Brickwork.Engine.Services.Ads;

namespace Brickwork.Services.Ads;

/// <summary>The card <see cref="AdMediationClient"/> puts on screen; its clock runs in the client's service tick.</summary>
internal sealed class HouseAdCard(AdFormat format, string adUnitId, HouseAd creative, float closeAfterSeconds, float duration)
    : AdCard(format, adUnitId, creative, closeAfterSeconds, duration)
{
    public void Advance(float unscaledDeltaTime) => Elapsed += unscaledDeltaTime;
}
