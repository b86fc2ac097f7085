using Brickwork.Engine;

namespace Brickwork.Game.Tests;

/// <summary>The ad settings a run of the game is shipped with: the local house-ad units.</summary>
internal static class HouseAds
{
    public static void Configure(GameConfig c, params (string Key, string Value)[] overrides)
    {
        c["Ads:SdkKey"] = "sdk-key";
        c["Ads:AndroidInterstitialId"] = "inter-unit";
        c["Ads:AndroidRewardedId"] = "rewarded-unit";
        c["Ads:AndroidBannerId"] = "banner-unit";
        foreach (var (k, v) in overrides) c[k] = v;
    }
}
