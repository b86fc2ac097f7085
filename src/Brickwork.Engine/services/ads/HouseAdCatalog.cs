namespace Brickwork.Engine.Services.Ads;

/// <summary>What the local ad network serves: its creatives, in turn, and the reward a watched rewarded ad earns.</summary>
public sealed record HouseAdCatalog(IReadOnlyList<HouseAd> Creatives, AdReward Reward);
