using System.Net;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Analytics;

/// <summary>
/// The analytics client. Every event is appended to <c>analytics/queue.jsonl</c> in the data folder
/// before <see cref="LogEvent(string)"/> returns, so a crash loses nothing that was logged. With an
/// endpoint set (and after <see cref="Initialize"/>), a background uploader sends the queue in
/// batches and takes events out only once the server has accepted them; without one, nothing leaves
/// the machine. The API key stays in memory and goes out in a request header only: it is never
/// written to the queue or the log.
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient, IDisposable
{
    /// <summary>The automatic session marks this client writes of its own.</summary>
    public const string SessionBeginEvent = "session_begin";
    public const string SessionEndEvent = "session_end";

    private readonly object gate = new();
    private readonly Logger log;
    private readonly AnalyticsOptions options;
    private readonly AnalyticsQueue queue;
    private AnalyticsUploader? uploader;
    private Uri? endpoint;
    private string? apiKey;
    private volatile bool debugLogging;
    private bool sessionTracking;
    private string? sessionId;
    private DateTime sessionStartedUtc;
    private bool disposed;
    private bool failedToRecord;

    /// <summary>Opens (or creates) the queue in <paramref name="dataFolder"/> and takes back what an earlier run left in it.</summary>
    public AnalyticsClient(string dataFolder, Logger log, AnalyticsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.options = options ?? new AnalyticsOptions();
        queue = new AnalyticsQueue(dataFolder, log, this.options);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Events waiting for delivery (all of them while no endpoint is set).</summary>
    public int PendingCount => queue.Count;

    /// <summary>Whether a background uploader is running (an endpoint is set and the client is initialised).</summary>
    public bool IsUploading
    {
        get { lock (gate) return uploader != null; }
    }

    public bool DebugLogging => debugLogging;

    public void SetServerEndpoint(string endpoint)
    {
        Uri? uri = null;
        var text = endpoint?.Trim() ?? "";
        if (text.Length > 0)
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
            {
                // The value is not echoed: an address may carry credentials.
                log.Warning("Analytics:Endpoint is not an http or https address; events stay on this machine.");
            }
            else if (u.Scheme == Uri.UriSchemeHttp && !IsLoopback(u))
            {
                log.Warning("Analytics:Endpoint must use https (plain http only to this machine): the API key travels with every upload. Events stay on this machine.");
            }
            else
            {
                uri = u;
            }
        }
        lock (gate)
        {
            if (Equals(this.endpoint, uri)) return;
            this.endpoint = uri;
            if (IsInitialized) WarnOfMissingKey();
            RestartUploader();
        }
    }

    // Only uploads carry the key: without an endpoint nothing leaves the machine and nothing is missing.
    private void WarnOfMissingKey()
    {
        if (apiKey is { Length: 0 } && endpoint != null) log.Warning("Analytics:ApiKey is empty; uploads go out without a key.");
    }

    public void SetDebugLogging(bool enabled) => debugLogging = enabled;

    public void SetAutomaticSessionTracking(bool enabled)
    {
        lock (gate)
        {
            sessionTracking = enabled;
            if (!IsInitialized) return;
            if (enabled) BeginSession();
            else EndSession();
        }
    }

    public void Initialize(string apiKey)
    {
        lock (gate)
        {
            if (disposed) return;
            this.apiKey = apiKey?.Trim() ?? "";
            if (!IsUsableApiKey(this.apiKey))
            {
                // Sent as it is, a line break would start headers of its own. The value is not echoed.
                this.apiKey = null;
                log.Warning("Analytics:ApiKey holds control or non-ASCII characters and is not used; events stay on this machine.");
            }
            bool first = !IsInitialized;
            IsInitialized = true;
            WarnOfMissingKey();
            if (debugLogging) log.Info($"Analytics: initialised; {queue.Count} events waiting; {(endpoint == null ? "no endpoint, nothing is uploaded" : "uploading")}.");
            if (first && sessionTracking) BeginSession();
            RestartUploader();
        }
    }

    public void LogEvent(string eventName) => Record(eventName, null);

    public void LogEvent(string eventName, AnalyticsProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Record(eventName, properties);
    }

    private void Record(string eventName, AnalyticsProperties? properties)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            log.Warning("An analytics event without a name was not recorded.");
            return;
        }
        AnalyticsQueue.Record rec;
        try
        {
            if (!queue.Append(eventName, properties, out rec)) return;
        }
        catch (Exception e)
        {
            // Analytics is fire and forget: whatever goes wrong in the queue, the game plays on.
            if (!failedToRecord) log.Error($"Analytics event \"{eventName}\" was not recorded: {e.GetType().Name}: {e.Message}. Later failures of this run are not logged.");
            failedToRecord = true;
            return;
        }
        if (debugLogging) log.Info($"Analytics: recorded {eventName} (seq {rec.Seq}).");
        AnalyticsUploader? up;
        lock (gate) up = uploader;
        up?.Kick();
    }

    private void BeginSession()
    {
        if (sessionId != null) return;
        sessionId = Guid.NewGuid().ToString("D");
        sessionStartedUtc = DateTime.UtcNow;
        Record(SessionBeginEvent, new AnalyticsProperties().Add("session_id", sessionId));
    }

    private void EndSession()
    {
        if (sessionId == null) return;
        double seconds = Math.Max(0, (DateTime.UtcNow - sessionStartedUtc).TotalSeconds);
        var props = new AnalyticsProperties().Add("session_id", sessionId).Add("duration_seconds", (int)Math.Min(int.MaxValue, seconds));
        sessionId = null;
        Record(SessionEndEvent, props);
    }

    private void RestartUploader()
    {
        uploader?.Dispose();
        uploader = null;
        if (disposed || !IsInitialized || endpoint == null || apiKey == null) return;
        uploader = new AnalyticsUploader(queue, endpoint, apiKey, options, log, () => debugLogging);
        uploader.Kick();
    }

    /// <summary>
    /// Whether <paramref name="apiKey"/> (trimmed) can go out in a request header as it is: printable
    /// ASCII only, no control characters. Empty counts as usable (uploads then go without a key).
    /// </summary>
    public static bool IsUsableApiKey(string? apiKey)
    {
        var key = (apiKey ?? "").AsSpan().Trim();
        foreach (char c in key)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    private static bool IsLoopback(Uri u)
    {
        if (u.IsLoopback) return true;
        return IPAddress.TryParse(u.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Ends the session (its mark is queued) and stops the uploader; what is left is sent next run.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (IsInitialized) EndSession();
            disposed = true;
            uploader?.Dispose();
            uploader = null;
        }
        queue.Dispose();
    }
}
