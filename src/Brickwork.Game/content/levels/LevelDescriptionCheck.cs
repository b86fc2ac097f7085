using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// Reads a level file into its records and checks everything the stages would otherwise trip over
/// later (a course of four bricks, a list shorter than the wall, a speed of 0 that never finishes a
/// stage, a camera curve that stops). Each fault names the file and the JSON path of the field.
/// <para>
/// Every number must be finite and inside the <see cref="ContentRangeAttribute"/> of its field, every
/// colour field a colour: the check walks the records through the same JSON metadata that read them,
/// so a field added to a record is checked (and exported to the schema) without a line here. What
/// ties fields together (a list per brick, an opening inside its course) is checked by hand below.
/// </para>
/// </summary>
internal static partial class LevelDescriptionCheck
{
    /// <summary>More courses than this is not a level anyone finishes; it also bounds what the scene builds.</summary>
    public const int MaxCourses = 30;

    /// <summary>The slowest a camera move may go: twenty seconds from one view to the next.</summary>
    public const float MinCameraSpeed = 0.05f;

    /// <summary>
    /// The fastest a camera move may go: a quarter second from one view to the next. A move stops at
    /// its last step short of its view (it is never put onto it), so a faster one could stop half way
    /// there, the course's bricks off the screen; at this speed it stops within a fifteenth of the way.
    /// </summary>
    public const float MaxCameraSpeed = 4f;

    [GeneratedRegex(ContentColourAttribute.Pattern)]
    private static partial Regex ColourPattern();

    public static LevelDescription Read(string json, string source)
    {
        try
        {
            var d = JsonSerializer.Deserialize(json, LevelDescriptionJson.Default.LevelDescription);
            if (d == null) throw Fault(source, "$", "must hold one JSON object with the level's \"wall\".");
            using var doc = JsonDocument.Parse(json);
            WrittenNumbers(doc.RootElement, LevelDescriptionJson.Default.LevelDescription, "$", source);
            return d;
        }
        catch (JsonException e)
        {
            throw Fault(source, e.Path ?? "$", Describe(e));
        }
    }

    // The bounds against the numbers as the file writes them, as the schema holds them: read into a
    // float first, 0.0999999999 would become 0.1 and pass a bound of 0.1 that the schema refuses.
    private static void WrittenNumbers(JsonElement e, JsonTypeInfo info, string path, string source)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in info.Properties)
        {
            if (!e.TryGetProperty(p.Name, out var v)) continue;
            string at = path + "." + p.Name;
            var type = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (Attribute<ContentRangeAttribute>(p) is { } r && !(v.GetDouble() is var d && d >= r.Low && d <= r.High))
                    throw Fault(source, at, $"must be a number from {N(r.Low)} to {N(r.High)}{(r.Why is { } w ? $" ({w})" : "")}, not {v.GetRawText()}.");
            }
            else if (v.ValueKind == JsonValueKind.Object && !type.IsPrimitive)
            {
                WrittenNumbers(v, info.Options.GetTypeInfo(type), at, source);
            }
            else if (v.ValueKind == JsonValueKind.Array && type.GetElementType() is { IsPrimitive: false } item && item != typeof(string))
            {
                int i = 0;
                foreach (var element in v.EnumerateArray()) WrittenNumbers(element, info.Options.GetTypeInfo(item), $"{at}[{(i++).ToString(CultureInfo.InvariantCulture)}]", source);
            }
        }
    }

    // The reader's own messages end in a path and position we already report up front.
    private static string Describe(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) m = m[..cut];
        if (m.Contains("missing required properties", StringComparison.Ordinal)) return $"is missing a field it needs ({m})";
        if (m.Contains("could not be mapped", StringComparison.Ordinal)) return $"is not a field of a level file ({m})";
        return $"is not valid here ({m})";
    }

    public static void Validate(LevelDescription d, string source)
    {
        Walk(d, LevelDescriptionJson.Default.LevelDescription, "$", source);
        if (d.WallInFile != null) Wall(d.WallInFile, source);
        Curve(d.Camera.SpeedCurve, "$.camera.speedCurve", source);
        if (d.WallInFile == null) throw Fault(source, "$.wall", "must be given: a level is the wall it builds.");
    }

    /// <summary>The checks of <see cref="Validate"/> for a description made in code (a test's fixture), which has its wall.</summary>
    public static void ValidateBuilt(LevelDescription d, string source) => Validate(d with { WallInFile = d.Wall }, source);

    // Field by field, in the order of the file's records: numbers, colours, then what they hold.
    private static void Walk(object node, JsonTypeInfo info, string path, string source)
    {
        foreach (var p in info.Properties)
        {
            if (p.Get == null) continue;
            object? v = p.Get(node);
            if (v == null) continue;
            string at = path + "." + p.Name;
            var range = Attribute<ContentRangeAttribute>(p);
            switch (v)
            {
                case float f:
                    Number(f, range, at, source, single: true);
                    break;
                case int i:
                    Number(i, range, at, source, single: false);
                    break;
                case string s:
                    if (Attribute<ContentColourAttribute>(p) != null) Colour(s, at, source);
                    break;
                case bool:
                    break;
                case Array list:
                    if (Attribute<ContentCountAttribute>(p) is { } count && (list.Length < count.Min || list.Length > count.Max))
                        throw Fault(source, at, $"must list {count.Min} to {count.Max} {count.Entries}, not {list.Length}.");
                    if (list is bool[]) break;
                    for (int i = 0; i < list.Length; i++)
                    {
                        object? item = list.GetValue(i);
                        string ai = $"{at}[{i.ToString(CultureInfo.InvariantCulture)}]";
                        if (item == null) throw Fault(source, ai, "must not be null.");
                        Walk(item, info.Options.GetTypeInfo(item.GetType()), ai, source);
                    }
                    break;
                default:
                    Walk(v, info.Options.GetTypeInfo(v.GetType()), at, source);
                    break;
            }
        }
    }

    internal static T? Attribute<T>(JsonPropertyInfo p) where T : Attribute
    {
        var found = p.AttributeProvider?.GetCustomAttributes(typeof(T), inherit: false);
        return found is { Length: > 0 } ? (T)found[0] : null;
    }

    // A float field is held to the bounds as floats: "0.3" in a file must pass a bound of 0.3.
    private static void Number(double v, ContentRangeAttribute? r, string path, string source, bool single)
    {
        bool finite = double.IsFinite(v);
        double low = r == null ? 0 : single ? (float)r.Low : r.Low;
        double high = r == null ? 0 : single ? (float)r.High : r.High;
        if (finite && (r == null || (v >= low && v <= high))) return;
        string range = r == null ? "that is finite" : $"from {N(r.Low)} to {N(r.High)}";
        string why = r?.Why is { } w ? $" ({w})" : "";
        throw Fault(source, path, $"must be a number {range}{why}, not {N(v)}.");
    }

    private static void Wall(WallDescription w, string source)
    {
        var courses = w.Courses;
        for (int i = 0; i < courses.Length; i++)
        {
            var c = courses[i];
            string at = $"$.wall.courses[{i.ToString(CultureInfo.InvariantCulture)}]";
            if (c.LookX != null && c.LookX.Length != c.Bricks)
                throw Fault(source, at + ".lookX", $"must give one swipe axis per brick of the course ({c.Bricks}), not {c.LookX.Length}.");
            if (c.Gap > 0 && c.Bricks < 2)
                throw Fault(source, at + ".gap", "needs bricks on both sides: a course with an opening has 2 or 3 bricks.");
            if (c.GapAfter is int after && after >= c.Bricks)
                throw Fault(source, at + ".gapAfter", $"must leave a brick right of the opening: 1 to {c.Bricks - 1} for {c.Bricks} bricks, not {after}.");
        }
    }

    private static void Colour(string s, string path, string source)
    {
        if (!ColourPattern().IsMatch(s)) throw Fault(source, path, $"must be a colour like \"#A0B0C0\", not \"{s}\".");
    }

    // The curve must stay within its speeds over progress 0..1, between its keys too (a Hermite segment can dip or bulge).
    private static void Curve(CurveKey[] keys, string path, string source)
    {
        var curve = CurveKey.Curve(keys);
        const int samples = 256;
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            float v = curve.Evaluate(t);
            if (!(v >= MinCameraSpeed))
                throw Fault(source, path, $"must stay from {N(MinCameraSpeed)} to {N(MaxCameraSpeed)} over progress 0 to 1, or a camera move takes forever; it is {N(v)} at {N(t)}.");
            if (v > MaxCameraSpeed)
                throw Fault(source, path, $"must stay from {N(MinCameraSpeed)} to {N(MaxCameraSpeed)} over progress 0 to 1, or a camera move stops well short of its view; it is {N(v)} at {N(t)}.");
        }
    }

    private static string N(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    // "file: $.a.b ("b") problem": the path to find the field, its own name for a quick read.
    private static ContentException Fault(string source, string path, string problem)
    {
        int dot = Math.Max(path.LastIndexOf('.'), 0);
        string field = path[(dot + 1)..];
        int bracket = field.IndexOf('[', StringComparison.Ordinal);
        if (bracket >= 0) field = field[..bracket];
        string named = field.Length > 0 && field != "$" ? $"{path} (\"{field}\")" : path;
        return new ContentException(source, $"{named} {problem}");
    }
}
