using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Input;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Host;

/// <summary>
/// Plays a recording of <see cref="InputRecorder"/> back frame for frame: the host steps each frame
/// with <see cref="NextStep"/> and the world reads the recorded sample from here; after each step
/// <see cref="AfterStep"/> compares the state with the recorded fingerprint and keeps the first frame
/// that differs. A file that is not a whole, unaltered recording of a format this build knows is
/// refused when loaded (<see cref="RecordingException"/>).
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly PointerSample[] samples;
    private readonly float[] steps;
    private readonly byte[] windows;
    private readonly ulong[] states;
    /// <summary>
    /// Index of the frame to play next, which is also the number of frames played. AfterStep alone
    /// advances it.
    /// </summary>
    private int next;

    private InputReplay(RecordingHeader header, PointerSample[] samples, float[] steps, byte[] windows, ulong[] states, string digest)
    {
        Header = header;
        this.samples = samples;
        this.steps = steps;
        this.windows = windows;
        this.states = states;
        RecordedDigest = digest;
    }

    public RecordingHeader Header { get; }
    /// <summary>
    /// Taken from the end line as it stands. Playback compares the per-frame fingerprints and
    /// leaves this one to the caller.
    /// </summary>
    public string RecordedDigest { get; }
    public int FrameCount => samples.Length;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    /// <summary>The first frame (1-based) whose state differed from the recording's, or null.</summary>
    public int? FirstDivergence { get; private set; }

    /// <summary>Whether every frame has been played.</summary>
    public bool Done => next >= samples.Length;

    /// <summary>The recorded time step of the frame to play next.</summary>
    public float NextStep => Done ? 0f : steps[next];

    public void Read(ref PointerSample sample)
    {
        if (Done) return;
        sample = samples[next];
        // The recorded window state stands in for the window's own, as the samples do for the mouse:
        // read before the frame's services run, so a minimised stretch stills the game as it did.
        if (World.Current is World world) ReportWindow(world.Services, windows[next]);
    }

    internal const int Minimized = 1, Unfocused = 2;

    internal static int WindowBits(Services.ServiceRegistry services)
        => (services.WindowMinimized ? Minimized : 0) | (services.WindowUnfocused ? Unfocused : 0);

    private static void ReportWindow(Services.ServiceRegistry services, int recorded)
    {
        int now = WindowBits(services);
        if (((now ^ recorded) & Minimized) != 0)
            services.ReportApplicationEvent((recorded & Minimized) != 0 ? Services.ApplicationEvent.Minimized : Services.ApplicationEvent.Restored);
        if (((now ^ recorded) & Unfocused) != 0)
            services.ReportApplicationEvent((recorded & Unfocused) != 0 ? Services.ApplicationEvent.FocusLost : Services.ApplicationEvent.FocusGained);
    }

    public void AfterStep(World world)
    {
        if (Done) return;
        // Once a difference is found the state is no longer hashed, so the first one is kept while
        // playback goes on. A mismatch at index 4 is reported as frame 5. The hash includes the
        // world's frame count, so a replay begun at another count differs from the first frame.
        if (FirstDivergence == null && RunDigest.StateHash(world) != states[next]) FirstDivergence = next + 1;
        next++;
    }

    /// <summary>The largest recording read: about six hours of frames at 60 a second.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>Reads and checks a recording; throws <see cref="RecordingException"/> saying what is wrong.</summary>
    public static InputReplay Load(string path)
    {
        byte[]? bytes;
        string? fault;
        try
        {
            // Only a regular file, and no larger than hours of play: a pipe would hold the start, a device never end.
            bytes = BoundedFile.Read(path, MaxBytes, out fault);
        }
        catch (FileNotFoundException)
        {
            throw new RecordingException($"The recording \"{path}\" does not exist.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The recording \"{path}\" cannot be read: {e.Message}");
        }
        if (bytes == null) throw new RecordingException($"The recording \"{path}\" was not read because {fault}.");
        return Parse(bytes, path);
    }

    public static InputReplay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        try
        {
            return ParseLines(bytes, name);
        }
        catch (InvalidOperationException)
        {
            // Valid JSON, yet no text: "\ud800" without its other half throws as it is read.
            throw Refused(name, "it holds a name or a text escaped as half a surrogate pair, which is no text");
        }
    }

    private static InputReplay ParseLines(ReadOnlySpan<byte> bytes, string name)
    {
        var lines = new List<(int Start, int Length)>();
        for (int start = 0; start < bytes.Length;)
        {
            int nl = bytes[start..].IndexOf((byte)'\n');
            int len = nl < 0 ? bytes.Length - start : nl;
            if (len > 0) lines.Add((start, len));
            start += len + 1;
        }
        if (lines.Count == 0) throw Refused(name, "it is empty");
        // Every line the recorder writes ends with a line break: a last line without one is where a
        // kill or a full disk stopped it, whatever that part of a line happens to look like.
        bool torn = bytes[^1] != (byte)'\n';
        // The recorder writes the format first: a torn first line that starts so is a recording cut short.
        if (torn && lines.Count == 1 && bytes.StartsWith("{\"format\":\"brickwork-recording"u8))
            throw Refused(name, "it was cut short: its first line is incomplete");
        var header = ReadHeader(bytes.Slice(lines[0].Start, lines[0].Length), name);
        if (torn) throw Refused(name, $"it was cut short: its last line (line {lines.Count}) is incomplete");
        if (lines.Count < 2) throw Refused(name, "it has no end line: it was cut short");
        var (endStart, endLength) = lines[^1];
        using var end = Json(bytes.Slice(endStart, endLength), name, lines.Count);
        var e = end.RootElement;
        if (!e.TryGetProperty("end", out var endFlag) || endFlag.ValueKind != JsonValueKind.True)
            throw Refused(name, "it has no end line: it was cut short");
        var sum = Convert.ToHexStringLower(SHA256.HashData(bytes[..endStart]));
        if (!string.Equals(Text(e, "check", name, lines.Count), sum, StringComparison.Ordinal))
            throw Refused(name, "its checksum does not match: it was altered after it was recorded");
        int frames = Int(e, "frames", name, lines.Count);
        if (frames != lines.Count - 2) throw Refused(name, $"its end line counts {frames} frames, and it holds {lines.Count - 2}");
        var digest = Text(e, "digest", name, lines.Count);

        var samples = new PointerSample[frames];
        var steps = new float[frames];
        var windows = new byte[frames];
        var states = new ulong[frames];
        for (int i = 0; i < frames; i++)
        {
            int lineNo = i + 2;
            using var doc = Json(bytes.Slice(lines[i + 1].Start, lines[i + 1].Length), name, lineNo);
            var f = doc.RootElement;
            if (Int(f, "f", name, lineNo) != i + 1) throw Refused(name, $"line {lineNo} is not frame {i + 1}");
            steps[i] = Float(f, "dt", name, lineNo);
            samples[i] = new PointerSample
            {
                Position = new Vector2(Float(f, "x", name, lineNo), Float(f, "y", name, lineNo)),
                ScreenWidth = Int(f, "w", name, lineNo),
                ScreenHeight = Int(f, "h", name, lineNo),
                Held = Int(f, "held", name, lineNo) != 0,
                WentDown = Int(f, "down", name, lineNo) != 0,
                WentUp = Int(f, "up", name, lineNo) != 0,
                KeysHeld = Bits(f, "keys", name, lineNo),
                KeysWentDown = Bits(f, "pressed", name, lineNo),
            };
            // Recordings from before the window's state was kept have none: never minimised.
            if (f.TryGetProperty("win", out var win))
                windows[i] = win.TryGetByte(out byte w) && w <= (Minimized | Unfocused) ? w : throw Refused(name, $"line {lineNo}: \"win\" is not a window state");
            if (!ulong.TryParse(Text(f, "state", name, lineNo), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out states[i]))
                throw Refused(name, $"line {lineNo}: \"state\" is not a fingerprint");
        }
        return new InputReplay(header, samples, steps, windows, states, digest);
    }

    private static RecordingHeader ReadHeader(ReadOnlySpan<byte> line, string name)
    {
        using var doc = Json(line, name, 1);
        var h = doc.RootElement;
        if (!h.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != RecordingHeader.FormatName)
            throw Refused(name, "it is not a Brickwork recording (its first line names no \"" + RecordingHeader.FormatName + "\" format)");
        int version = Int(h, "version", name, 1);
        if (version > RecordingHeader.CurrentVersion)
            throw Refused(name, $"it was recorded in format version {version}, newer than this build reads (version {RecordingHeader.CurrentVersion}); replay it with the build that made it or a newer one");
        if (version < 1) throw Refused(name, $"its format version {version} is not one there has been");
        if (!h.TryGetProperty("seed", out var seed) || !seed.TryGetUInt64(out ulong s)) throw Refused(name, "line 1: \"seed\" is missing or not a seed");
        float? step = null;
        if (h.TryGetProperty("step", out var st) && st.ValueKind != JsonValueKind.Null)
        {
            // A fixed step is what --dt takes: above 0, no longer than a frame may be.
            if (st.ValueKind != JsonValueKind.Number || !(st.GetSingle() is > 0 and var f && f <= Timing.Clock.MaxFrameTime))
                throw Refused(name, $"line 1: \"step\" is not a number of seconds above 0 and at most {Timing.Clock.MaxFrameTime.ToString(CultureInfo.InvariantCulture)}");
            step = st.GetSingle();
        }
        var header = new RecordingHeader { Version = version, Seed = s, Step = step };
        if (h.TryGetProperty("settings", out var settings) && settings.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in settings.EnumerateObject())
            {
                if (SettingsStore.KeyFault(p.Name) is string fault) throw Refused(name, $"line 1: the stored key \"{SettingsStore.Printable(p.Name)}\" is not a key ({fault.TrimEnd('.')})");
                if (!p.Value.TryGetInt32(out int v)) throw Refused(name, $"line 1: the stored key \"{SettingsStore.Printable(p.Name)}\" is not a whole number");
                header.Settings[p.Name] = v;
            }
        }
        Strings(h, "config", header.Config, name);
        Strings(h, "options", header.Options, name);
        return header;
    }

    /// <summary>
    /// Fills the header's own dictionary. An absent member, or one that is not an object, leaves it
    /// empty; of a repeated name the last value wins.
    /// </summary>
    private static void Strings(JsonElement h, string member, SortedDictionary<string, string> into, string name)
    {
        if (!h.TryGetProperty(member, out var obj) || obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw Refused(name, $"line 1: \"{member}\" holds \"{p.Name}\" that is not text");
            into[p.Name] = p.Value.GetString()!;
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. A value that is not an object is
    /// disposed here, and it and malformed JSON both fall through to the same refusal.
    /// </summary>
    private static JsonDocument Json(ReadOnlySpan<byte> line, string name, int lineNo)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException)
        {
        }
        throw Refused(name, $"line {lineNo} is not a JSON object");
    }

    private static int Int(JsonElement e, string member, string name, int lineNo)
        => e.TryGetProperty(member, out var v) && v.TryGetInt32(out int i) ? i : throw Refused(name, $"line {lineNo}: \"{member}\" is missing or not a whole number");

    private static uint Bits(JsonElement e, string member, string name, int lineNo)
        => e.TryGetProperty(member, out var v) && v.TryGetUInt32(out uint u) ? u : throw Refused(name, $"line {lineNo}: \"{member}\" is missing or not a set of keys");

    /// <summary>
    /// A number too large for a float, such as 1e99, reads as infinity and is refused, so no
    /// infinite position or step reaches the world.
    /// </summary>
    private static float Float(JsonElement e, string member, string name, int lineNo)
        => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Refused(name, $"line {lineNo}: \"{member}\" is missing or not a number");

    private static string Text(JsonElement e, string member, string name, int lineNo)
        => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Refused(name, $"line {lineNo}: \"{member}\" is missing or not text");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// The closing full stop is added here, so reasons come without one.
    /// </summary>
    private static RecordingException Refused(string name, string why) => new(new StringBuilder("The recording \"").Append(name).Append("\" is refused: ").Append(why).Append('.').ToString());
}
