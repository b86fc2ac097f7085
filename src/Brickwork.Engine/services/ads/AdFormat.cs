namespace Brickwork.Engine.Services.Ads;

/// <summary>The three kinds of advertisement the mediation client serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
