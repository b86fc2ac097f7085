using System.Text.Json;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;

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

    public static int CountContaining(Logger log, string part)
    {
        int n = 0;
        foreach (var line in log.Recent) if (line.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }
}

/// <summary>Writes every log line to a file, as the game's log file does.</summary>
internal sealed class FileSink : ILogSink
{
    private readonly string path;

    public FileSink(string path) => this.path = path;

    public void Write(LogLevel level, string message) => File.AppendAllText(path, level + ": " + message + "\n");
}
