/*
 * Holds the text table check to reporting one fault as one line. The shipped folder must give no
 * problems; the other tests copy the shipped texts into a temporary folder, spoil or delete one
 * table there, and read what TextTables.Check returns. The spoiled tables are also given to
 * TextTables.Load, which must throw and name the same file.
 */
using System.Text.Json.Nodes;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Tests.Content;

public class TextTableCheckTests
{
    [Fact]
    public void TheShippedTables_AreGood() => Assert.Empty(TextTables.Check(BrickworkGame.DefaultContentFolder));

    // One fault in one table: exactly one line, naming the file and the key.
    [Theory]
    [InlineData("ru", "remove", "menu.play", "texts/ru.json: $['menu.play'] is missing")]
    [InlineData("zh", "add", "menu.options", "texts/zh.json: $['menu.options'] is not a text the game shows")]
    [InlineData("ru", "glyph", "pause.title", "texts/ru.json: $['pause.title'] has \"€\" (U+20AC), which the font")]
    [InlineData("zh", "number", "bonus.out", "texts/zh.json: $['bonus.out'] must hold the numbers {0} {1}")]
    [InlineData("en", "blank", "stage.next", "texts/en.json: $['stage.next'] must be a text")]
    [InlineData("ru", "half pair", "menu.play", "texts/ru.json: $['menu.play'] holds half a surrogate pair")] // "\ud800" alone: valid JSON, no text
    [InlineData("zh", "half-pair name", "", "texts/zh.json: $ has a name that holds half a surrogate pair")]
    public void AFaultInATable_IsOneLine_NamingFileAndKey(string code, string fault, string key, string line)
    {
        using var folder = new TempFolder();
        ShippedTexts.CopyInto(folder.Path);
        var path = Path.Combine(folder.Path, "texts", code + ".json");
        var table = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        switch (fault)
        {
            case "remove": table.Remove(key); break;
            case "add": table[key] = "Shop"; break;
            case "glyph": table[key] = "Пауза €"; break;
            // Keeps {0} but drops {1}, so the text has one of the two numbers the expected line
            // asks for.
            case "number": table[key] = "出去：{0}"; break;
            case "blank": table[key] = " "; break;
            case "half pair": table[key] = "HALF"; break;
            // The fault is in a new name, not under an existing key, so this row's key is empty
            // and the expected line points at the root, $.
            case "half-pair name": table["HALF"] = "x"; break;
        }
        File.WriteAllText(path, table.ToJsonString().Replace("\"HALF\"", "\"\\ud800\"", StringComparison.Ordinal));
        var problems = TextTables.Check(folder.Path);
        Assert.Single(problems);
        // Only the start is compared: the glyph row, for one, stops in mid-sentence at "which the
        // font".
        Assert.StartsWith(line, problems[0], StringComparison.Ordinal);
        // The game refuses to start on it, naming the same file.
        var e = Assert.Throws<Brickwork.Game.Flow.ContentException>(() => TextTables.Load(folder.Path));
        Assert.Contains("texts/" + code + ".json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingTable_IsOneLine_NamingIt()
    {
        using var folder = new TempFolder();
        ShippedTexts.CopyInto(folder.Path);
        File.Delete(Path.Combine(folder.Path, "texts", "zh.json"));
        var problems = TextTables.Check(folder.Path);
        Assert.Single(problems);
        Assert.StartsWith("texts/zh.json: is missing", problems[0], StringComparison.Ordinal);
    }
}
