
namespace Brickwork.Services.Analytics;

/// <summary>Limits and timings of the analytics client (the defaults are the shipped ones; tests shorten the waits).</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Most events in one upload.</summary>
    public int MaxBatchEvents { get; init; } = 30;

    /// <summary>Largest request body of one upload, in bytes.</summary>
    public int MaxBatchBytes { get; init; } = 500 * 1024;

    /// <summary>Most events kept on disk; beyond it the oldest go first.</summary>
    public int MaxQueueEvents { get; init; } = 10_000;

    /// <summary>Most bytes of events kept on disk; beyond it the oldest go first.</summary>
    public long MaxQueueBytes { get; init; } = 5L * 1024 * 1024;

    /// <summary>Largest single event (its line in the queue); a bigger one is refused with a log line.</summary>
    public int MaxEventBytes { get; init; } = 64 * 1024;

    /// <summary>First wait after a failed upload; it doubles with every failure in a row.</summary>
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two attempts after failures.</summary>
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The longest server-requested wait (Retry-After) that is honoured as given.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long one upload may take before it counts as a network failure.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the uploader lets new events gather before it sends them.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Whether every appended event is flushed to the disk itself (not only to the OS) before the call returns.</summary>
    public bool FlushToDisk { get; init; } = true;

    /// <summary>How the uploader waits (back-off, batch delay); tests put their own clock here to see every wait without waiting.</summary>
    internal Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = static (wait, token) => Task.Delay(wait, token);

    /// <summary>The time a Retry-After date is measured from.</summary>
    internal TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Asked with the path before the queue writes a file (an append, a rewrite, the mark); tests throw
    /// from it as a full disk does. Null: the disk answers for itself.
    /// </summary>
    internal Action<string>? BeforeWrite { get; init; }

    /// <summary>After the disk refused the queue, how long before an event tries to write what is kept in memory again.</summary>
    internal TimeSpan DiskRetry { get; init; } = TimeSpan.FromSeconds(5);
}
