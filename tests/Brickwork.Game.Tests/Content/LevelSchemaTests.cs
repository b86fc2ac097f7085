/*
 * Checks the text LevelSchema.Export builds against the schema file in the default content folder,
 * once as text and once as the bytes LevelSchema.Write puts out. A third test parses the export
 * and samples its bounds, and the last opens the level files to check the schema path they name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Tests.Content;

/// <summary>The shipped level schema is the one the level records export, and the shipped levels point editors to it.</summary>
public class LevelSchemaTests
{
    private static string ContentFile(string relative) => Path.Combine(BrickworkGame.DefaultContentFolder, relative);

    [Fact]
    public void TheShippedSchema_IsWhatTheLevelRecordsExport()
    {
        // Line endings are folded to "\n" first, so a checkout with CRLF endings can still match
        // here; the byte comparison in the next test has no such allowance.
        string shipped = File.ReadAllText(ContentFile(LevelSchema.FileName)).ReplaceLineEndings("\n");
        Assert.True(shipped == LevelSchema.Export(),
            "content/level.schema.json is out of date: run `dotnet run --project bench/Brickwork.Bench -- schema content/level.schema.json`.");
    }

    [Fact]
    public void TheWriter_WritesTheShippedFileByteForByte()
    {
        // Writing to a temporary folder keeps the shipped file from being overwritten and then
        // compared with itself.
        using var dir = new TempFolder();
        string written = dir.File(LevelSchema.FileName);
        LevelSchema.Write(written);
        Assert.Equal(File.ReadAllBytes(ContentFile(LevelSchema.FileName)), File.ReadAllBytes(written));
    }

    [Fact]
    public void TheSchema_CarriesTheLoadChecksBounds()
    {
        var schema = JsonNode.Parse(LevelSchema.Export())!;
        // The `!` marks check nothing at run time: a missing key gives null, and the next index
        // into it throws, which fails the test too.
        var props = schema["properties"]!;
        Assert.Equal("wall", schema["required"]![0]!.GetValue<string>());
        Assert.False(schema["additionalProperties"]!.GetValue<bool>());
        var course = props["wall"]!["properties"]!["courses"]!;
        Assert.Equal(1, course["minItems"]!.GetValue<int>());
        Assert.Equal(30, course["maxItems"]!.GetValue<int>());
        var bricks = course["items"]!["properties"]!["bricks"]!;
        Assert.Equal(1, bricks["minimum"]!.GetValue<double>());
        Assert.Equal(3, bricks["maximum"]!.GetValue<double>());
        var fill = props["pouring"]!["properties"]!["speedFilling"]!;
        // Compared to six decimals because a float bound widened to double is inexact: 0.02f
        // becomes about 0.01999999955, which still rounds to 0.02.
        Assert.Equal(0.02, fill["minimum"]!.GetValue<double>(), 6);
        Assert.Equal(0.05, props["pouring"]!["properties"]!["speedShake"]!["minimum"]!.GetValue<double>(), 6);
        Assert.Equal(0.35, fill["default"]!.GetValue<double>(), 6);
        Assert.Equal(ContentColourAttribute.Pattern, props["palette"]!["properties"]!["brick"]!["pattern"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(props["sun"]!["properties"]!["pitch"]!["description"]!.GetValue<string>()));
    }

    [Fact]
    public void EveryShippedLevel_NamesTheSchema()
    {
        var content = BrickworkGame.LoadContent();
        foreach (var name in content.Levels.NameScene)
        {
            // A generated level has no file; written out, it names the schema too (WallGeneratorTests).
            if (content.IsGenerated(name)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(ContentFile(Path.Combine("levels", name + ".json"))));
            // The path is relative to the level file, so "../" climbs from levels to the content
            // folder. GetProperty throws if the key is absent.
            Assert.Equal("../level.schema.json", doc.RootElement.GetProperty("$schema").GetString());
        }
    }
}
