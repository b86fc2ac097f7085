namespace Brickwork.Engine.Host;

/// <summary>
/// What a run starts from, as the first line of a recording: the random seed, the fixed step (null:
/// each frame's real time, recorded per frame), the stored keys, the configuration that changes what
/// happens (never a key or secret) and the host's own launch options.
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The format this build writes and the newest it reads.</summary>
    public const int CurrentVersion = 1;

    public const string FormatName = "brickwork-recording";

    public int Version { get; init; } = CurrentVersion;
    public ulong Seed { get; init; }
    public float? Step { get; init; }
    public SortedDictionary<string, int> Settings { get; init; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Config { get; init; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Options { get; init; } = new(StringComparer.Ordinal);
}
