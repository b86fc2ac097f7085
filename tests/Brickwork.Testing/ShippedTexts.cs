using Brickwork.Game;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Testing;

/// <summary>The text tables the game ships, read once: for content a test builds in code, and for what a test expects to read.</summary>
public static class ShippedTexts
{
    public static readonly TextTables Tables = TextTables.Load(BrickworkGame.DefaultContentFolder);

    /// <summary>The text under <paramref name="key"/> as a player who never chose a language reads it.</summary>
    public static string Default(string key) => Tables.For(Language.Default)[key];

    /// <summary>The text under <paramref name="key"/> in <paramref name="language"/>.</summary>
    public static string In(Language language, string key) => Tables.For(language)[key];

    /// <summary>Copies the shipped texts and the font into a content folder a test writes.</summary>
    public static void CopyInto(string contentFolder)
    {
        foreach (var relative in (string[])[TextTables.FileOf(Language.English), TextTables.FileOf(Language.Chinese), TextTables.FileOf(Language.Russian), TextTables.FontFile])
        {
            var to = Path.Combine(contentFolder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(BrickworkGame.DefaultContentFolder, relative), to, overwrite: true);
        }
    }
}
