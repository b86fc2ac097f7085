/*
 * Checks how BrickworkGame.LoadContent treats a faulty content folder: missing files, and symbolic
 * links that lead out of it. Each test writes a small folder of its own in a temporary place,
 * loads it, and reads the ContentException for the file it names. A link that stays within the
 * folder is the counter-case and must load normally.
 */
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Flow;

public class ContentFolderTests
{
    [Fact]
    public void ALevelWithoutItsDescription_IsAContentErrorNamingTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-content-");
        try
        {
            // The list names a level but no levels folder exists, so the load gets past the list
            // and fails on the description.
            File.WriteAllText(Path.Combine(dir.FullName, "levels.json"), "{\"NameScene\": [\"Yard\"]}");
            var e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(dir.FullName));
            Assert.Contains(Path.Combine("levels", "Yard.json"), e.Message, StringComparison.Ordinal);
            Assert.Contains("missing", e.Message, StringComparison.Ordinal);

            // With the list gone too, the error must name the list instead of the level.
            File.Delete(Path.Combine(dir.FullName, "levels.json"));
            e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(dir.FullName));
            Assert.Contains("levels.json", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The smallest wall used here, one course of one brick, which gives the BrickCount of 1
    /// asserted when the load succeeds.
    /// </summary>
    private const string OneBrick = """{ "wall": { "courses": [ { "bricks": 1 } ] } }""";

    [Theory]
    [InlineData("file", false)]        // levels/Yard.json is a link to a file outside the folder
    [InlineData("folder", false)]      // levels/ itself is a link to a folder outside
    [InlineData("list", false)]        // levels.json is a link to a file outside
    [InlineData("inside", true)]       // levels/Yard.json is a link to levels/Other.json: still content
    public void ALinkLeadingOutOfTheContentFolder_IsRefused_OneInsideIsRead(string link, bool read)
    {
        using var content = new TempFolder();
        using var outside = new TempFolder();
        string levels = Path.Combine(content.Path, "levels");
        // The outside files are valid content, so a refusal can only come from where they lie, not
        // from what they say.
        File.WriteAllText(Path.Combine(outside.Path, "Yard.json"), OneBrick);
        File.WriteAllText(Path.Combine(outside.Path, "levels.json"), """{"NameScene": ["Yard"]}""");
        if (link == "list") File.CreateSymbolicLink(Path.Combine(content.Path, "levels.json"), Path.Combine(outside.Path, "levels.json"));
        else File.WriteAllText(Path.Combine(content.Path, "levels.json"), """{"NameScene": ["Yard"]}""");
        ShippedTexts.CopyInto(content.Path);
        if (link == "folder")
        {
            // Yard.json sits at the top of the outside folder, so levels/Yard.json resolves
            // through this link although it is itself an ordinary file.
            Directory.CreateSymbolicLink(levels, outside.Path);
        }
        else
        {
            Directory.CreateDirectory(levels);
            if (link == "file") File.CreateSymbolicLink(Path.Combine(levels, "Yard.json"), Path.Combine(outside.Path, "Yard.json"));
            if (link == "inside")
            {
                File.WriteAllText(Path.Combine(levels, "Other.json"), OneBrick);
                // The relative target is resolved from the link's own folder, so it means
                // levels/Other.json.
                File.CreateSymbolicLink(Path.Combine(levels, "Yard.json"), "Other.json");
            }
            // Here the description is an ordinary file, which leaves the list as the only link to
            // refuse.
            if (link == "list") File.WriteAllText(Path.Combine(levels, "Yard.json"), OneBrick);
        }

        if (read)
        {
            Assert.Equal(1, BrickworkGame.LoadContent(content.Path).Descriptions["Yard"].Wall.BrickCount);
            return;
        }
        var e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(content.Path));
        Assert.Contains("outside the content folder", e.Message, StringComparison.Ordinal);
        // The linked folder is reported by the level file reached through it, so "file" and
        // "folder" expect the same name.
        Assert.Contains(link == "list" ? "levels.json" : "Yard.json", e.File, StringComparison.Ordinal);
    }
}
