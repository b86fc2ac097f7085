using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using Json.Schema;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// An editor checks a level against the exported schema with a validator of its own; the game checks
/// it as it loads. On everything the schema can say, the two must give the same verdict.
/// </summary>
public class LevelSchemaAgreementTests
{
    private static readonly JsonSchema Schema = JsonSchema.FromText(LevelSchema.Export());

    private static bool SchemaAccepts(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return false; } // not JSON: no validator gets as far as the schema
        using (doc) return Schema.Evaluate(doc.RootElement).IsValid;
    }

    private static bool GameAccepts(string json, out string why)
    {
        why = "";
        try
        {
            LevelDescription.Parse(json, "levels/Level1.json", "Level1");
            return true;
        }
        catch (ContentException e)
        {
            why = e.Message;
            return false;
        }
    }

    private const string Wall = "\"wall\": { \"courses\": [ { \"bricks\": 2 } ] }";

    [Theory]
    [InlineData("{ " + Wall + " }", true)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2.0 } ] } }", true)]   // a whole number however it is written
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 1e0 } ] } }", true)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 20e-1 } ] } }", true)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 1.5 } ] } }", false)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 4.0 } ] } }", false)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2 } ], \"brickLength\": 0.1 } }", true)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2 } ], \"brickLength\": 0.09999999 } }", false)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2 } ], \"brickLength\": 0.0999999999 } }", false)]   // 0.1 as a float
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2 } ], \"brickLength\": 2.0000000001 } }", false)]
    [InlineData("{ // a comment\n" + Wall + " }", false)]
    [InlineData("{ " + Wall + ", }", false)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2, } ] } }", false)]
    [InlineData("{ " + Wall + ", \"ground\": \"#A0B0C0\" }", true)]
    [InlineData("{ " + Wall + ", \"ground\": \"#A0B0C0\\n\" }", false)]
    [InlineData("{ " + Wall + ", \"ground\": \"#A0B0C0FF\" }", true)]
    [InlineData("{ " + Wall + ", \"ground\": \"#A0B0C0F\" }", false)]
    [InlineData("{ " + Wall + ", \"grund\": \"#A0B0C0\" }", false)]
    [InlineData("{ \"wall\": { \"courses\": [ { \"bricks\": 2, \"colour\": \"#A0B0C0\\n\" } ] } }", false)]
    public void The_schema_and_the_game_agree_on_a_level(string json, bool valid)
    {
        bool game = GameAccepts(json, out var why);
        Assert.True(valid == SchemaAccepts(json), $"the schema {(valid ? "refuses" : "accepts")} {json}");
        Assert.True(valid == game, $"the game {(valid ? "refuses" : "accepts")} {json}: {why}");
    }

    // Said as the file writes it: read as a float first, it was "must be from 0.1 to 2, not 0.1".
    [Fact]
    public void A_number_past_its_bound_is_named_as_the_file_writes_it()
    {
        Assert.False(GameAccepts("{ \"wall\": { \"courses\": [ { \"bricks\": 2 } ], \"brickLength\": 0.09999999 } }", out var why));
        Assert.Contains("$.wall.brickLength (\"brickLength\") must be a number from 0.1 to 2", why);
        Assert.EndsWith(", not 0.09999999.", why);
    }

    /// <summary>
    /// Every number of every shipped level, set to each end of its bound and a hair past it (as a
    /// double and as what would round to the bound as a float), and written as a whole number with a
    /// fraction of zero: the verdicts match.
    /// </summary>
    [Fact]
    public void Every_bound_of_every_shipped_level_is_where_the_schema_puts_it()
    {
        var schema = JsonNode.Parse(LevelSchema.Export())!;
        var disagreements = new List<string>();
        int tried = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(BrickworkGame.DefaultContentFolder, "levels"), "*.json"))
        {
            var level = JsonNode.Parse(File.ReadAllText(file))!;
            foreach (var (path, bound) in Numbers(level, schema, ""))
            {
                double low = bound["minimum"]!.GetValue<double>(), high = bound["maximum"]!.GetValue<double>();
                bool whole = bound["type"]?.ToJsonString().Contains("integer", StringComparison.Ordinal) == true;
                var values = new List<string> { N(low), N(high), N(low - Hair(low)), N(high + Hair(high)) };
                if (whole) values.AddRange([N(low) + ".0", N(high) + "e0"]);
                else values.AddRange([N(low - Math.Abs(low) * 1e-9), N(high + Math.Abs(high) * 1e-9)]);
                foreach (var v in values)
                {
                    var copy = level.DeepClone();
                    Set(copy, path, JsonNode.Parse(v)!);
                    string json = copy.ToJsonString();
                    tried++;
                    bool bySchema = SchemaAccepts(json), byGame = GameAccepts(json, out var why);
                    string at = JsonPath(path);
                    // What ties fields together (a swipe axis per brick, a curve that stays above 0) the
                    // schema cannot say: the game may refuse for it, naming another field.
                    if (bySchema && !byGame && !why.Contains(at + " (", StringComparison.Ordinal)) continue;
                    if (bySchema != byGame) disagreements.Add($"{Path.GetFileName(file)} {at} = {v}: schema {(bySchema ? "accepts" : "refuses")}, game {(byGame ? "accepts" : "refuses: " + why)}");
                }
            }
        }
        Assert.True(tried > 100, $"only {tried} files tried");
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
    }

    private static string JsonPath(List<object> path)
    {
        var at = new System.Text.StringBuilder("$");
        foreach (var p in path) at.Append(p is string s ? "." + s : $"[{p}]");
        return at.ToString();
    }

    private static double Hair(double v) => Math.Max(Math.Abs(v) * 1e-6, 1e-6);

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    // The numbers of a level with a bound in the schema: their paths (names and indices) and schema nodes.
    private static IEnumerable<(List<object> Path, JsonNode Bound)> Numbers(JsonNode node, JsonNode schema, string _)
    {
        var found = new List<(List<object>, JsonNode)>();
        Walk(node, schema, new List<object>(), found);
        return found;
    }

    private static void Walk(JsonNode? node, JsonNode? schema, List<object> path, List<(List<object>, JsonNode)> found)
    {
        if (node == null || schema == null) return;
        switch (node)
        {
            case JsonObject o when schema["properties"] is JsonObject props:
                foreach (var (name, child) in o)
                    Walk(child, props[name], [.. path, name], found);
                break;
            case JsonArray a when schema["items"] is { } items:
                for (int i = 0; i < a.Count; i++) Walk(a[i], items, [.. path, i], found);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number && schema["minimum"] != null && schema["maximum"] != null:
                found.Add((path, schema));
                break;
        }
    }

    private static void Set(JsonNode root, List<object> path, JsonNode value)
    {
        var at = root;
        for (int i = 0; i < path.Count - 1; i++) at = path[i] is string s ? at[s]! : at[(int)path[i]]!;
        if (path[^1] is string last) at[last] = value;
        else at[(int)path[^1]] = value;
    }
}
