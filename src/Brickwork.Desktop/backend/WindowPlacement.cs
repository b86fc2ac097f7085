using System.Text;
using System.Text.Json;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Where the window was when the game last closed: its normal (not maximised, not fullscreen) size
/// and position in screen pixels, and whether it was maximised or fullscreen. Kept in the data
/// folder's <c>window.json</c>, apart from the settings store (which the game can erase).
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Far beyond any monitor; a larger number is a broken file, not a window.
    private const int MaxCoordinate = 65536;
    private const int MaxFileBytes = 4096;

    /// <summary>
    /// The placement in <paramref name="path"/>, or null when there is none or it cannot be used (the
    /// log says why, once; the game then opens as on a first launch).
    /// </summary>
    public static WindowPlacement? Load(string path, Logger log)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            // A pipe or a device in its place must not stall the start-up.
            var bytes = BoundedFile.Read(path, MaxFileBytes, out var fault);
            if (bytes == null) return Ignore(log, path, fault!);
            var p = Parse(bytes, out fault);
            return p ?? Ignore(log, path, fault!);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Ignore(log, path, e.Message);
        }
    }

    private static WindowPlacement? Ignore(Logger log, string path, string why)
    {
        log.Warning($"The window placement in \"{path}\" is ignored: {why}.");
        return null;
    }

    /// <summary>The placement in a file's bytes, or null with what is wrong.</summary>
    public static WindowPlacement? Parse(ReadOnlySpan<byte> json, out string? fault)
    {
        fault = null;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fault = "it is not a JSON object"; return null; }
            if (!Int(root, "x", -MaxCoordinate, MaxCoordinate, out int x, ref fault)
                || !Int(root, "y", -MaxCoordinate, MaxCoordinate, out int y, ref fault)
                || !Int(root, "width", WindowHost.MinWidth, MaxCoordinate, out int w, ref fault)
                || !Int(root, "height", WindowHost.MinHeight, MaxCoordinate, out int h, ref fault)
                || !Bool(root, "maximized", out bool max, ref fault)
                || !Bool(root, "fullscreen", out bool full, ref fault))
                return null;
            return new WindowPlacement(x, y, w, h, max, full);
        }
        catch (JsonException e)
        {
            fault = "it is not valid JSON (" + e.Message + ")";
            return null;
        }
    }

    private static bool Int(JsonElement root, string name, int min, int max, out int value, ref string? fault)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value))
        {
            fault = $"\"{name}\" is missing or not a whole number";
            return false;
        }
        if (value < min || value > max)
        {
            fault = $"\"{name}\" is {value}, outside {min}..{max}";
            return false;
        }
        return true;
    }

    private static bool Bool(JsonElement root, string name, out bool value, ref string? fault)
    {
        value = false;
        if (!root.TryGetProperty(name, out var e)) return true; // an older file without it: not so
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            fault = $"\"{name}\" is not true or false";
            return false;
        }
        value = e.GetBoolean();
        return true;
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("x", X);
            w.WriteNumber("y", Y);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("maximized", Maximized);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    /// <summary>Writes it atomically; a failure is one warning, never an error of the run.</summary>
    public void Save(string path, Logger log)
    {
        try
        {
            AtomicFile.Write(path, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window placement could not be written to \"{path}\": {e.Message}");
        }
    }

    /// <summary>
    /// The same window made to fit the monitor at (<paramref name="mx"/>, <paramref name="my"/>) of
    /// <paramref name="mw"/>×<paramref name="mh"/>: no larger than the monitor (nor smaller than the
    /// window's minimum), and moved so that all of it is on the monitor.
    /// </summary>
    public WindowPlacement FitInto(int mx, int my, int mw, int mh)
    {
        if (mw <= 0 || mh <= 0) return this;
        int w = Math.Max(WindowHost.MinWidth, Math.Min(Width, mw));
        int h = Math.Max(WindowHost.MinHeight, Math.Min(Height, mh));
        int x = Math.Clamp(X, mx, Math.Max(mx, mx + mw - w));
        int y = Math.Clamp(Y, my, Math.Max(my, my + mh - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    public override string ToString() => new StringBuilder().Append(Width).Append('x').Append(Height).Append(" at ").Append(X).Append(',').Append(Y)
        .Append(Maximized ? ", maximised" : "").Append(Fullscreen ? ", fullscreen" : "").ToString();
}
