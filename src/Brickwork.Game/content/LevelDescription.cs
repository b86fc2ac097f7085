using System.Text.Json;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// What one level scene is made of, read from <c>content/levels/&lt;Name&gt;.json</c>: the values its
/// components are given (times, colours). Validated at load; errors name the file and the field.
/// </summary>
public sealed class LevelDescription
{
    public string Name { get; init; } = "";

    /// <summary>Seconds from the last blow to the win panel.</summary>
    public float TimeWaitWin { get; init; } = 2.5f;

    /// <summary>Seconds from a loss to the lost panel.</summary>
    public float TimeWaitLose { get; init; } = 1.5f;

    /// <summary>Ground and sky colours of the yard.</summary>
    public string Ground { get; init; } = "#9BBF6A";
    public string SkyTop { get; init; } = "#8CC4F0";
    public string SkyBottom { get; init; } = "#F4E9D8";

    /// <summary>The wall: courses in building order and the bricks' measures.</summary>
    public WallDescription Wall { get; init; } = new();

    /// <summary>The values the stage components are given (their scene-editor values).</summary>
    public StageValues Stages { get; init; } = new();

    public static LevelDescription Load(string path, string name)
        => Parse(ContentJson.Read(path, $"level scene \"{name}\" needs its description"), path, name);

    public static LevelDescription Parse(string json, string source, string name)
    {
        using (var doc = ContentJson.Parse(json, source))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(source, "must hold one JSON object.");
            var d = new LevelDescription
            {
                Name = name,
                TimeWaitWin = Seconds(root, "timeWaitWin", 2.5f, source),
                TimeWaitLose = Seconds(root, "timeWaitLose", 1.5f, source),
                Ground = Colour(root, "ground", "#9BBF6A", source),
                SkyTop = Colour(root, "skyTop", "#8CC4F0", source),
                SkyBottom = Colour(root, "skyBottom", "#F4E9D8", source),
                Wall = WallDescription.Parse(root, source),
                Stages = StageValues.Parse(root, source),
            };
            return d;
        }
    }

    private static float Seconds(JsonElement root, string field, float fallback, string source)
    {
        if (!root.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f < 0 || f > 60)
            throw new ContentException(source, $"\"{field}\" must be a number of seconds from 0 to 60, not {v.GetRawText()}.");
        return f;
    }

    private static string Colour(JsonElement root, string field, string fallback, string source)
    {
        if (!root.TryGetProperty(field, out var v)) return fallback;
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        try
        {
            Brickwork.Engine.Color.FromHex(s);
        }
        catch (FormatException)
        {
            throw new ContentException(source, $"\"{field}\" must be a colour like \"#A0B0C0\", not {v.GetRawText()}.");
        }
        return s;
    }
}
