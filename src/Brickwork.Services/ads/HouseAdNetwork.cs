using Brickwork.Engine.Services.Ads;

namespace Brickwork.Services.Ads;

/// <summary>
/// The local ad network behind the mediation client: what a request gets (fill by the fill rate,
/// failures injected on purpose), how long a load takes, which creative comes next and how long a
/// card plays. Its behaviour comes from <see cref="Settings"/>; the catalog is the game's content.
/// </summary>
internal sealed class HouseAdNetwork
{
    /// <summary>The name the local network gives in every ad info.</summary>
    public const string NetworkName = "House";

    private readonly HouseAd[] creatives;
    private readonly Random random;
    private int nextCreative;

    public HouseAdNetwork(HouseAdCatalog catalog, Random random)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        if (catalog.Creatives.Count == 0) throw new ArgumentException("A house-ad network needs at least one creative.", nameof(catalog));
        creatives = [.. catalog.Creatives];
        Reward = catalog.Reward;
        this.random = random;
    }

    public AdNetworkSettings Settings { get; set; } = new();

    /// <summary>What a rewarded ad watched to its end earns.</summary>
    public AdReward Reward { get; }

    /// <summary>Seconds from a load request to its outcome.</summary>
    public double LoadSeconds => Settings.LoadSeconds;

    /// <summary>
    /// How the load of a unit ends that has resolved <paramref name="resolvedBefore"/> loads since the
    /// settings were set: null for a fill, else the injected failure or no fill.
    /// </summary>
    public AdError? LoadOutcome(int resolvedBefore)
    {
        if (resolvedBefore < Settings.FailLoads) return InjectedLoadFailure;
        if (!Fills()) return NoFill;
        return null;
    }

    // Errors are values: the same ones serve every load or show that ends without an ad.
    private static readonly AdError InjectedLoadFailure = new(AdErrorCode.Injected, "Load failure injected by Ads:FailLoads.");
    private static readonly AdError NoFill = new(AdErrorCode.NoFill, "No fill.");
    private static readonly AdError InjectedDisplayFailure = new(AdErrorCode.Injected, "Display failure injected by Ads:FailDisplays.");

    /// <summary>Whether the show of a unit that tried <paramref name="triedBefore"/> shows fails on purpose, and how.</summary>
    public AdError? ShowOutcome(int triedBefore) => triedBefore < Settings.FailDisplays ? InjectedDisplayFailure : null;

    /// <summary>One draw against the fill rate (none at a rate of 1).</summary>
    public bool Fills() => Settings.FillRate >= 1f || random.NextDouble() < Settings.FillRate;

    public HouseAd NextCreative() => creatives[NextCreativeIndex()];

    /// <summary>Where <see cref="NextCreative"/> stands in the catalog (the same draw).</summary>
    public int NextCreativeIndex() => nextCreative++ % creatives.Length;

    public int CreativeCount => creatives.Length;

    public AdInfo NewInfo(AdFormat format, string adUnitId) => InfoOf(format, adUnitId, NextCreativeIndex());

    /// <summary>The info of an ad of that unit showing the creative at <paramref name="creative"/> in the catalog.</summary>
    public AdInfo InfoOf(AdFormat format, string adUnitId, int creative) => new(adUnitId, format, NetworkName, creatives[creative].Id, 0);

    public HouseAd CreativeOf(AdInfo info)
    {
        for (int i = 0; i < creatives.Length; i++) if (creatives[i].Id == info.CreativeId) return creatives[i];
        return creatives[0];
    }

    /// <summary>How long a card of <paramref name="format"/> plays (a rewarded one at least until it can close).</summary>
    public float CardSeconds(AdFormat format) =>
        format == AdFormat.Rewarded ? MathF.Max(Settings.RewardedSeconds, Settings.CloseAfterSeconds) : Settings.CloseAfterSeconds;
}
