/*
 * Holds an event's properties in one list, searched from the front by ordinal key comparison. Both
 * Add overloads wrap their value and go through Set, the sole writer, which keeps keys unique and
 * non-null.
 */
using System.Collections;

namespace Brickwork.Engine.Services.Analytics;

/// <summary>
/// The properties of an analytics event: string keys in insertion order, each with an integer or a
/// string. Setting a key again replaces its value where it stands.
/// </summary>
public sealed class AnalyticsProperties : IEnumerable<KeyValuePair<string, AnalyticsValue>>
{
    private readonly List<KeyValuePair<string, AnalyticsValue>> entries = new();

    public int Count => entries.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => entries[index];

    /// <summary>
    /// A repeated key overwrites instead of throwing: adding a=1, b=2, a=3 leaves a=3, b=2 and a
    /// Count of 2.
    /// </summary>
    public AnalyticsProperties Add(string key, int value) => Set(key, new AnalyticsValue(value));

    /// <summary>
    /// A null string is stored as "", because the AnalyticsValue constructor replaces it.
    /// </summary>
    public AnalyticsProperties Add(string key, string value) => Set(key, new AnalyticsValue(value));

    public AnalyticsProperties Set(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
            {
                entries[i] = new(key, value);
                return this;
            }
        }
        entries.Add(new(key, value));
        return this;
    }

    public bool TryGetValue(string key, out AnalyticsValue value)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
            {
                value = entries[i].Value;
                return true;
            }
        }
        // The default value reads as the number 0, so only the returned false tells a missing key
        // from a stored 0.
        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
