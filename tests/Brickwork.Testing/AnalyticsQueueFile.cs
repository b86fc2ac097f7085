using System.Text.Json;
using Brickwork.Services.Analytics;

namespace Brickwork.Testing;

/// <summary>Reads what the analytics client left in a data folder: <c>analytics/queue.jsonl</c>, one event a line.</summary>
public static class AnalyticsQueueFile
{
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "queue.jsonl");

    /// <summary>Every line of the queue file, parsed (a line that is not JSON fails the test); none when there is no file.</summary>
    public static List<JsonElement> Lines(string dataFolder)
    {
        var list = new List<JsonElement>();
        var file = PathIn(dataFolder);
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    /// <summary>
    /// The events queued from line <paramref name="fromLine"/> on (without the client's own session
    /// marks), each as "name {k=v, …}".
    /// </summary>
    public static List<string> Described(string dataFolder, int fromLine = 0)
    {
        var list = new List<string>();
        var lines = Lines(dataFolder);
        for (int i = fromLine; i < lines.Count; i++)
        {
            var e = lines[i];
            var name = e.GetProperty("event").GetString()!;
            if (name is AnalyticsClient.SessionBeginEvent or AnalyticsClient.SessionEndEvent) continue;
            list.Add(Describe(e));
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
            parts.Add(p.Value.ValueKind == JsonValueKind.String ? $"{p.Name}=\"{p.Value.GetString()}\"" : $"{p.Name}={p.Value.GetRawText()}");
        return name + " {" + string.Join(", ", parts) + "}";
    }
}
