using System.ComponentModel;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The JSON schema of a level file (<c>content/level.schema.json</c>), exported from the records the
/// game reads them into, with the ranges, counts, colour patterns, descriptions and defaults the load
/// check uses, so an editor completes and checks a level as it is written. What the schema cannot say
/// (one swipe axis per brick of its course, a camera curve that stays above 0) only the load check
/// refuses. Rewrite the shipped file with <c>dotnet run --project bench/Brickwork.Bench -- schema content/level.schema.json</c>.
/// </summary>
public static class LevelSchema
{
    public const string FileName = "level.schema.json";

    public static string Export()
    {
        var options = new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform };
        var schema = LevelDescriptionJson.Default.LevelDescription.GetJsonSchemaAsNode(options);
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Brickwork level",
            ["description"] = "One level scene of Brickwork: the wall it builds, its colours and the values of its construction stages. Only \"wall\" must be given.",
        };
        var exported = schema.AsObject();
        var keys = new List<string>();
        foreach (var kv in exported) keys.Add(kv.Key);
        foreach (var key in keys)
        {
            exported.Remove(key, out var value);
            root[key] = value;
        }
        root["required"] = new JsonArray("wall");
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>Writes <see cref="Export"/> to <paramref name="path"/> as the shipped file holds it (UTF-8 without a byte-order mark, "\n" line ends).</summary>
    public static void Write(string path) => File.WriteAllText(path, Export());

    private static JsonNode Transform(JsonSchemaExporterContext ctx, JsonNode node)
    {
        // The whole-number converter hides an int's type from the exporter, which then allows anything.
        var type = ctx.TypeInfo.Type;
        if (node is not JsonObject && (type == typeof(int) || type == typeof(int?)))
            node = new JsonObject { ["type"] = type == typeof(int) ? "integer" : new JsonArray("integer", "null") };
        if (node is not JsonObject o || ctx.PropertyInfo is not { } p) return node;
        if (LevelDescriptionCheck.Attribute<DescriptionAttribute>(p) is { } d) o["description"] = d.Description;
        if (LevelDescriptionCheck.Attribute<ContentRangeAttribute>(p) is { } r)
        {
            o["minimum"] = r.Low;
            o["maximum"] = r.High;
        }
        else if (p.PropertyType == typeof(int) || p.PropertyType == typeof(int?))
        {
            // What the field holds: the game refuses a whole number past it.
            o["minimum"] = int.MinValue;
            o["maximum"] = int.MaxValue;
        }
        else if (p.PropertyType == typeof(float) || p.PropertyType == typeof(float?))
        {
            o["minimum"] = -float.MaxValue;
            o["maximum"] = float.MaxValue;
        }
        if (LevelDescriptionCheck.Attribute<ContentColourAttribute>(p) != null) o["pattern"] = ContentColourAttribute.Pattern;
        if (LevelDescriptionCheck.Attribute<ContentCountAttribute>(p) is { } c)
        {
            o["minItems"] = c.Min;
            o["maxItems"] = c.Max;
        }
        // The wall may be left out only to be refused; null is no wall either.
        if (p.Name == "wall") o["type"] = "object";
        // A default read off a record made in code: what a field left out becomes.
        var owner = LevelDescriptionJson.Default.GetTypeInfo(p.DeclaringType);
        if (owner?.CreateObject != null && p.Get != null)
        {
            object? v = p.Get(owner.CreateObject());
            if (v is float or int or bool or string) o["default"] = JsonSerializer.SerializeToNode(v, v.GetType(), LevelDescriptionJson.Default);
        }
        return o;
    }
}
