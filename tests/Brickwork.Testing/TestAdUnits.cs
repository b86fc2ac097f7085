using Brickwork.Engine.Services;

namespace Brickwork.Testing;

/// <summary>
/// The ad settings of a test run: an SDK key and ad unit ids of its own (the shipped ones are in the
/// desktop's brickwork.json), so that a test can tell which placement asked.
/// </summary>
public static class TestAdUnits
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
