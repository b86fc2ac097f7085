using System.Numerics;
using System.Text.Json;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// The wall of a level (the "wall" object of its description): courses in building order with 1 to 3
/// bricks each (one trowel load carries three portions), the bricks' measures, the half-brick offset
/// of alternate courses, and the swipe axis of each mark.
/// </summary>
public sealed class WallDescription
{
    public const int MaxBricksPerCourse = 3;

    /// <summary>Bricks per course, bottom course first.</summary>
    public IReadOnlyList<int> Courses { get; init; } = new[] { 1, 2, 1 };

    /// <summary>Length (x), height (y) and depth (z) of a brick, in metres.</summary>
    public Vector3 BrickSize { get; init; } = new(0.5f, 0.18f, 0.24f);

    /// <summary>Gap between two bricks of a course.</summary>
    public float Spacing { get; init; } = 0.03f;

    /// <summary>Thickness of the mortar bed under a course.</summary>
    public float Joint { get; init; } = 0.03f;

    /// <summary>Whether alternate courses sit half a brick along (a bonded wall).</summary>
    public bool Bond { get; init; } = true;

    /// <summary>Per mark (brick index): true swipes along the screen's x, false along its y. Default all true.</summary>
    public IReadOnlyList<bool> LookX { get; init; } = Array.Empty<bool>();

    public int BrickCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Courses.Count; i++) n += Courses[i];
            return n;
        }
    }

    /// <summary>The swipe axis of mark <paramref name="index"/>.</summary>
    public bool LookXOf(int index) => index < LookX.Count ? LookX[index] : true;

    internal static WallDescription Parse(JsonElement root, string source)
    {
        if (!root.TryGetProperty("wall", out var wall)) return new WallDescription();
        if (wall.ValueKind != JsonValueKind.Object) throw new ContentException(source, "\"wall\" must be an object.");
        var d = new WallDescription();
        var courses = d.Courses;
        if (wall.TryGetProperty("courses", out var c))
        {
            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() == 0)
                throw new ContentException(source, "\"wall.courses\" must be a list of bricks per course, with at least one course.");
            var list = new List<int>();
            int i = 0;
            foreach (var e in c.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < 1 || n > MaxBricksPerCourse)
                    throw new ContentException(source, $"\"wall.courses[{i}]\" must be 1 to {MaxBricksPerCourse} bricks (one trowel load), not {e.GetRawText()}.");
                list.Add(n);
                i++;
            }
            courses = list;
        }
        var size = d.BrickSize;
        if (wall.TryGetProperty("brickSize", out var bs))
        {
            if (bs.ValueKind != JsonValueKind.Array || bs.GetArrayLength() != 3)
                throw new ContentException(source, "\"wall.brickSize\" must be [length, height, depth] in metres.");
            var v = new float[3];
            for (int k = 0; k < 3; k++)
            {
                var e = bs[k];
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out v[k]) || !float.IsFinite(v[k]) || v[k] < 0.05f || v[k] > 2f)
                    throw new ContentException(source, $"\"wall.brickSize[{k}]\" must be 0.05 to 2 metres, not {e.GetRawText()}.");
            }
            size = new Vector3(v[0], v[1], v[2]);
        }
        var lookX = new List<bool>();
        int bricks = 0;
        for (int k = 0; k < courses.Count; k++) bricks += courses[k];
        if (wall.TryGetProperty("lookX", out var lx))
        {
            if (lx.ValueKind != JsonValueKind.Array)
                throw new ContentException(source, "\"wall.lookX\" must be a list of true/false, one per brick.");
            int i = 0;
            foreach (var e in lx.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.True && e.ValueKind != JsonValueKind.False)
                    throw new ContentException(source, $"\"wall.lookX[{i}]\" must be true or false, not {e.GetRawText()}.");
                lookX.Add(e.GetBoolean());
                i++;
            }
            // A mark without an axis would index past the list when its strip drops.
            if (lookX.Count != bricks)
                throw new ContentException(source, $"\"wall.lookX\" has {lookX.Count} entries; the wall has {bricks} bricks and every mark needs one.");
        }
        return new WallDescription
        {
            Courses = courses,
            BrickSize = size,
            Spacing = Number(wall, "spacing", d.Spacing, 0f, 0.5f, source),
            Joint = Number(wall, "joint", d.Joint, 0.005f, 0.2f, source),
            Bond = wall.TryGetProperty("bond", out var b) ? Bool(b, "wall.bond", source) : d.Bond,
            LookX = lookX,
        };
    }

    private static bool Bool(JsonElement e, string path, string source)
    {
        if (e.ValueKind != JsonValueKind.True && e.ValueKind != JsonValueKind.False)
            throw new ContentException(source, $"\"{path}\" must be true or false, not {e.GetRawText()}.");
        return e.GetBoolean();
    }

    internal static float Number(JsonElement obj, string field, float fallback, float min, float max, string source, string prefix = "wall.")
    {
        if (!obj.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f < min || f > max)
            throw new ContentException(source, $"\"{prefix}{field}\" must be a number from {min} to {max}, not {v.GetRawText()}.");
        return f;
    }
}
