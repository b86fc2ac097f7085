namespace Brickwork.Engine.Services.Analytics;

/// <summary>
/// The analytics client: the game names events and supplies properties; queuing, batching, upload,
/// retries and session marks are the client's business. Nothing it does returns a result to the game.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>Where batches are uploaded (http or https). Empty: nothing leaves the machine.</summary>
    void SetServerEndpoint(string endpoint);

    /// <summary>Switches the client's own diagnostic lines in the debug log on or off.</summary>
    void SetDebugLogging(bool enabled);

    /// <summary>Switches the client's own session-begin and session-end marks on or off.</summary>
    void SetAutomaticSessionTracking(bool enabled);

    /// <summary>Initialises the client with the project's API key (sent in a request header, never stored).</summary>
    void Initialize(string apiKey);

    /// <summary>Records an event without properties. The event is on disk when this returns.</summary>
    void LogEvent(string eventName);

    /// <summary>Records an event with its properties in their insertion order. The event is on disk when this returns.</summary>
    void LogEvent(string eventName, AnalyticsProperties properties);
}
