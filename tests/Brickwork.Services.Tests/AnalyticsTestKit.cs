using System.Text.Json;
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;

namespace Brickwork.Services.Tests;

internal static class AnalyticsTestKit
{
    /// <summary>Short waits, so failure paths take milliseconds instead of minutes.</summary>
    public static AnalyticsOptions Fast(int maxBatch = 30) => new()
    {
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(100),
        RequestTimeout = TimeSpan.FromMilliseconds(1500),
        BatchDelay = TimeSpan.Zero,
        MaxBatchEvents = maxBatch,
    };

    /// <summary>Waits (bounded) for a background outcome; the test then asserts on the state it reached.</summary>
    public static bool WaitUntil(Func<bool> condition, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    public static List<string> MemberNames(JsonElement e)
    {
        var names = new List<string>();
        foreach (var p in e.EnumerateObject()) names.Add(p.Name);
        return names;
    }

    /// <summary><see cref="Fast"/>, with every wait of the uploader going through <paramref name="waits"/>.</summary>
    public static AnalyticsOptions Timed(RecordedWaits waits, int maxBatch = 30) => new()
    {
        InitialBackoff = TimeSpan.FromSeconds(1),
        MaxBackoff = TimeSpan.FromSeconds(8),
        RequestTimeout = TimeSpan.FromSeconds(5),
        BatchDelay = TimeSpan.Zero,
        MaxBatchEvents = maxBatch,
        Delay = waits.Wait,
    };

    public static int CountContaining(Logger log, string part)
    {
        int n = 0;
        foreach (var line in log.Recent) if (line.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }
}

/// <summary>
/// The uploader's clock in a test: records every wait it is asked for and lets the first
/// <c>free</c> of them pass at once; the next one holds until <see cref="Free"/> (or the uploader
/// stops), so a failing uploader parks after a known number of back-offs instead of spinning.
/// </summary>
internal sealed class RecordedWaits
{
    private readonly object gate = new();
    private readonly List<TimeSpan> waits = new();
    private int free;
    private TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RecordedWaits(int free) => this.free = free;

    public List<TimeSpan> Waits
    {
        get { lock (gate) return new List<TimeSpan>(waits); }
    }

    public Task Wait(TimeSpan wait, CancellationToken token)
    {
        lock (gate)
        {
            waits.Add(wait);
            return waits.Count <= free ? Task.CompletedTask : held.Task.WaitAsync(token);
        }
    }

    /// <summary>Lets the held wait and the next <paramref name="more"/> - 1 pass.</summary>
    public void Free(int more)
    {
        lock (gate)
        {
            free = waits.Count + more - 1;
            held.SetResult();
            held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }
}

/// <summary>Writes every log line to a file, as the game's log file does.</summary>
internal sealed class FileSink : ILogSink
{
    private readonly string path;

    public FileSink(string path) => this.path = path;

    public void Write(LogLevel level, string message) => File.AppendAllText(path, level + ": " + message + "\n");
}
