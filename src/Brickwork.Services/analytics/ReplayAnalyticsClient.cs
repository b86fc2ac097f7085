using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Analytics;

/// <summary>
/// The analytics client of a replay. A replayed run was played once already, when it was recorded,
/// and is nobody's play now: its events are counted and let go, never queued in the data folder and
/// never sent, whatever endpoint the configuration names.
/// </summary>
public sealed class ReplayAnalyticsClient : IAnalyticsClient, IDisposable
{
    private readonly Logger log;
    private bool disposed;

    public ReplayAnalyticsClient(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>Events the replayed run logged (none of them kept).</summary>
    public int Discarded { get; private set; }

    public void SetServerEndpoint(string endpoint) { }

    public void SetDebugLogging(bool enabled) { }

    public void SetAutomaticSessionTracking(bool enabled) { }

    public void Initialize(string apiKey) => log.Info("Analytics: a replay records and sends no events.");

    public void LogEvent(string eventName) => Discarded++;

    public void LogEvent(string eventName, AnalyticsProperties properties) => Discarded++;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        log.Info($"Analytics: the replay's {Discarded} events were neither queued nor sent.");
    }
}
