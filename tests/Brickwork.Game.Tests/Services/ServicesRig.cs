using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Services;
using Brickwork.Services.Ads;

namespace Brickwork.Game.Tests.Services;

/// <summary>
/// One launch of the game's start-up services on a headless host: the analytics and ad components on
/// a long-lived object, the local clients behind them, and readers of what analytics recorded.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig(string? dataDir = null, bool withAds = true, params (string Key, string Value)[] config)
    {
        Host = new HeadlessHost(dataDir: dataDir, install: GameServices.Install);
        TestAdUnits.Configure(Host.World.Services.Config, config);
        var go = new GameObject("Services");
        Analytics = go.AddComponent<AnalyticsHelper>();
        if (withAds) Ads = go.AddComponent<AdsHelper>();
    }

    public HeadlessHost Host { get; }
    public AnalyticsHelper Analytics { get; }
    public AdsHelper? Ads { get; }
    public AdMediationClient AdClient => (AdMediationClient)Host.World.Services.Ads!;
    public string QueueFile => AnalyticsQueueFile.PathIn(Host.DataDir);

    public void Frame() => Host.Frame();

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The events recorded so far (without the client's own session marks), each as "name {k=v, …}".</summary>
    public List<string> Events() => AnalyticsQueueFile.Described(Host.DataDir);

    public void Dispose() => Host.Dispose();
}
