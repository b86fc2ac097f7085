using System.Globalization;
using System.Text.Json;
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// Reads a level file into its records and checks everything the stages would otherwise trip over
/// later (a course of four bricks, a list shorter than the wall, a speed of 0 that never finishes a
/// stage, a camera curve that stops). Each fault names the file and the JSON path of the field.
/// </summary>
internal static class LevelDescriptionCheck
{
    /// <summary>More courses than this is not a level anyone finishes; it also bounds what the scene builds.</summary>
    public const int MaxCourses = 30;

    public static LevelDescription Read(string json, string source)
    {
        try
        {
            var d = JsonSerializer.Deserialize(json, LevelDescriptionJson.Default.LevelDescription);
            return d ?? throw Fault(source, "$", "must hold one JSON object with the level's \"wall\".");
        }
        catch (JsonException e)
        {
            throw Fault(source, e.Path ?? "$", Describe(e));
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
        Seconds(d.TimeWaitWin, "$.timeWaitWin", source);
        Seconds(d.TimeWaitLose, "$.timeWaitLose", source);
        Colour(d.Ground, "$.ground", source);
        Colour(d.SkyTop, "$.skyTop", source);
        Colour(d.SkyBottom, "$.skyBottom", source);
        if (d.WallInFile != null) Wall(d.WallInFile, source);

        var p = d.Pouring;
        Range(p.SpeedFilling, "$.pouring.speedFilling", 0, 10, source, aboveLow: true);
        Range(p.SpeedShake, "$.pouring.speedShake", 0, 10, source, aboveLow: true);
        Range(p.ShakeRange, "$.pouring.shakeRange", -5, 5, source);
        Range(p.StartPosYCement, "$.pouring.startPosYCement", 0.3f, 3, source);
        Range(p.StartPosYWater, "$.pouring.startPosYWater", 0.3f, 3, source);
        Range(d.Mixing.SpeedFilling, "$.mixing.speedFilling", 0, 1, source, aboveLow: true);
        Range(d.Loading.SpeedMove, "$.loading.speedMove", 0, 10, source, aboveLow: true);
        Range(d.Spreading.RangeMasterok, "$.spreading.rangeMasterok", 0, 10, source, aboveLow: true);
        Range(d.Spreading.SpeedMove, "$.spreading.speedMove", 0, 10000, source, aboveLow: true);
        Range(d.Laying.MoveObj, "$.laying.moveObj", 0, 100, source, aboveLow: true);
        Curve(d.Camera.SpeedCurve, "$.camera.speedCurve", source);
        if (d.WallInFile == null) throw Fault(source, "$.wall", "must be given: a level is the wall it builds.");
    }

    /// <summary>The checks of <see cref="Validate"/> for a description made in code (a test's fixture), which has its wall.</summary>
    public static void ValidateBuilt(LevelDescription d, string source) => Validate(d with { WallInFile = d.Wall }, source);

    private static void Wall(WallDescription w, string source)
    {
        var courses = w.Courses;
        if (courses.Length == 0 || courses.Length > MaxCourses)
            throw Fault(source, "$.wall.courses", $"must list 1 to {MaxCourses} courses, not {courses.Length}.");
        for (int i = 0; i < courses.Length; i++)
        {
            var c = courses[i];
            string at = $"$.wall.courses[{i}]";
            if (c.Bricks < 1 || c.Bricks > 3)
                throw Fault(source, at + ".bricks", $"must be 1 to 3 (one trowel load carries three portions), not {c.Bricks}.");
            if (c.LookX != null && c.LookX.Length != c.Bricks)
                throw Fault(source, at + ".lookX", $"must give one swipe axis per brick of the course ({c.Bricks}), not {c.LookX.Length}.");
        }
        Range(w.BrickLength, "$.wall.brickLength", 0.1f, 2, source);
        Range(w.BrickHeight, "$.wall.brickHeight", 0.05f, 1, source);
        Range(w.BrickDepth, "$.wall.brickDepth", 0.05f, 1, source);
        Range(w.Joint, "$.wall.joint", 0, 0.5f, source);
        Range(w.Bed, "$.wall.bed", 0.01f, 0.2f, source);
        Range(w.BondOffset, "$.wall.bondOffset", 0, 1, source);
    }

    private static void Seconds(float v, string path, string source) => Range(v, path, 0, 60, source, unit: " seconds");

    private static void Range(float v, string path, float low, float high, string source, bool aboveLow = false, string unit = "")
    {
        bool ok = float.IsFinite(v) && (aboveLow ? v > low : v >= low) && v <= high;
        if (ok) return;
        string range = aboveLow ? $"above {N(low)} up to {N(high)}" : $"from {N(low)} to {N(high)}";
        throw Fault(source, path, $"must be a number{unit} {range}, not {N(v)}.");
    }

    private static void Colour(string s, string path, string source)
    {
        try
        {
            Color.FromHex(s);
        }
        catch (FormatException)
        {
            throw Fault(source, path, $"must be a colour like \"#A0B0C0\", not \"{s}\".");
        }
    }

    // The curve must stay above 0 over progress 0..1, between its keys too (a Hermite segment can dip).
    private static void Curve(CurveKey[] keys, string path, string source)
    {
        if (keys.Length == 0) throw Fault(source, path, "must have at least one key.");
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
                throw Fault(source, $"{path}[{i}]", "must hold finite numbers.");
        }
        var curve = CurveKey.Curve(keys);
        const int samples = 256;
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            float v = curve.Evaluate(t);
            if (!(v > 0.01f) || v > 1000f)
                throw Fault(source, path, $"must stay above 0.01 (and at most 1000) over progress 0 to 1, or a camera move never ends; it is {N(v)} at {N(t)}.");
        }
    }

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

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
