using System.Text.Json;
using Brickwork.Engine;
using Brickwork.Services;
using Brickwork.Game.Services;

namespace Brickwork.Game.Tests.Services;

/// <summary>
/// One launch of the game's start-up services on a headless host: the analytics and ad components on
/// a long-lived object, the local clients behind them, and readers of what analytics recorded.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig(string? dataDir = null, bool withAds = true, params (string Key, string Value)[] config)
    {
        Host = new HeadlessHost(dataDir: dataDir, install: BrickworkGame.InstallServices);
        TestAdUnits.Configure(Host.World.Services.Config, config);
        var go = new GameObject("Services");
        Analytics = go.AddComponent<AnalyticsHelper>();
        if (withAds) Ads = go.AddComponent<AdsHelper>();
    }

    public HeadlessHost Host { get; }
    public AnalyticsHelper Analytics { get; }
    public AdsHelper? Ads { get; }
    public AdMediationClient AdClient => (AdMediationClient)Host.World.Services.Ads!;
    public string QueueFile => Path.Combine(Host.DataDir, "analytics", "queue.jsonl");

    public void Frame() => Host.Frame();

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The events recorded so far (without the client's own session marks), each as "name {k=v, …}".</summary>
    public List<string> Events()
    {
        var list = new List<string>();
        if (!File.Exists(QueueFile)) return list;
        foreach (var line in File.ReadAllLines(QueueFile))
        {
            using var doc = JsonDocument.Parse(line);
            var name = doc.RootElement.GetProperty("event").GetString()!;
            if (name is AnalyticsClient.SessionBeginEvent or AnalyticsClient.SessionEndEvent) continue;
            list.Add(Describe(doc.RootElement));
        }
        return list;
    }

    /// <summary>"name" or "name {k=1, s="text"}": numbers bare, strings quoted, in the order of the line.</summary>
    public static string Describe(JsonElement e)
    {
        var name = e.GetProperty("event").GetString()!;
        if (!e.TryGetProperty("properties", out var props)) return name;
        var parts = new List<string>();
        foreach (var p in props.EnumerateObject())
        {
            parts.Add(p.Value.ValueKind == JsonValueKind.String ? $"{p.Name}=\"{p.Value.GetString()}\"" : $"{p.Name}={p.Value.GetRawText()}");
        }
        return name + " {" + string.Join(", ", parts) + "}";
    }

    public void Dispose() => Host.Dispose();
}
