using System.Globalization;

namespace Brickwork.Engine.Services;

/// <summary>
/// Configuration as flat "Section:Key" → text pairs (keys case-insensitive), filled by the host from
/// its configuration sources. Keys, endpoints and ad unit ids live here, never in code.
/// </summary>
public sealed class GameConfig
{
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public GameConfig() { }

    public GameConfig(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        foreach (var kv in pairs)
        {
            if (kv.Value != null) values[kv.Key] = kv.Value;
        }
    }

    public string? this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : null;
        set
        {
            if (value == null) values.Remove(key);
            else values[key] = value;
        }
    }

    public string GetString(string key, string fallback = "") => this[key] ?? fallback;

    /// <summary>A number, or <paramref name="fallback"/> when absent; a value that is not a number is an error naming the key.</summary>
    public float GetFloat(string key, float fallback)
    {
        var s = this[key];
        if (string.IsNullOrWhiteSpace(s)) return fallback;
        bool parsed = float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f);
        if (parsed && float.IsFinite(f)) return f;
        // "1e308" is a number, only not one a setting can hold.
        if (parsed && !float.IsNaN(f))
            throw new FormatException($"Configuration \"{key}\" is \"{s}\", a number too large to use.");
        throw new FormatException($"Configuration \"{key}\" is \"{s}\", not a number.");
    }

    public int GetInt(string key, int fallback)
    {
        var s = this[key];
        if (string.IsNullOrWhiteSpace(s)) return fallback;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        throw new FormatException($"Configuration \"{key}\" is \"{s}\", not a whole number.");
    }

    public bool GetBool(string key, bool fallback)
    {
        var s = this[key];
        if (string.IsNullOrWhiteSpace(s)) return fallback;
        if (bool.TryParse(s, out var b)) return b;
        throw new FormatException($"Configuration \"{key}\" is \"{s}\", not true or false.");
    }

    public IEnumerable<KeyValuePair<string, string>> All => values;
}
