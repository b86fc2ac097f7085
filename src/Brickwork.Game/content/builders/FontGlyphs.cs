using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The glyphs the game's texts may use, which is what the window loads from the font: every character
/// the shipped font maps (its subset holds printable ASCII, no-break space, ×, … and every character of
/// the text tables; <c>content/fonts/subset.sh</c> makes it). A text outside it would show blanks.
/// </summary>
public static class FontGlyphs
{
    private static readonly Lazy<int[]> Shipped = new(() => Of(Path.Combine(BrickworkGame.DefaultContentFolder, TextTables.FontFile)));

    /// <summary>Every code point of the shipped font, ascending.</summary>
    public static int[] Codepoints() => (int[])Shipped.Value.Clone();

    /// <summary>Every code point the font at <paramref name="fontPath"/> maps, ascending.</summary>
    /// <exception cref="InvalidDataException">The file is no font whose character map can be read.</exception>
    public static int[] Of(string fontPath)
    {
        var set = FontCmap.Read(File.ReadAllBytes(fontPath));
        var list = new int[set.Count];
        set.CopyTo(list);
        Array.Sort(list);
        return list;
    }

    /// <summary>Whether a text may hold <paramref name="c"/> (a line break is layout, not a glyph).</summary>
    public static bool Has(char c) => c == '\n' || Array.BinarySearch(Shipped.Value, (int)c) >= 0;
}
