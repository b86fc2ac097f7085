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
            File.WriteAllText(Path.Combine(dir.FullName, "levels.json"), "{\"NameScene\": [\"Yard\"]}");
            var e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(dir.FullName));
            Assert.Contains(Path.Combine("levels", "Yard.json"), e.Message, StringComparison.Ordinal);
            Assert.Contains("missing", e.Message, StringComparison.Ordinal);

            File.Delete(Path.Combine(dir.FullName, "levels.json"));
            e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(dir.FullName));
            Assert.Contains("levels.json", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
