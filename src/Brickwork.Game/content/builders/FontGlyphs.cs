namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The glyphs the game's texts may use, which is what the window loads from the font: printable
/// ASCII, no-break space, ×, … and the level label "关卡". A text outside it would show blanks.
/// </summary>
public static class FontGlyphs
{
    private static readonly int[] Extra = [0xA0, 0xD7, 0x2026, 0x5173, 0x5361];

    /// <summary>Every code point, ascending.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    /// <summary>Whether a text may hold <paramref name="c"/> (a line break is layout, not a glyph).</summary>
    public static bool Has(char c) => c is >= ' ' and <= '~' or '\n' || Array.IndexOf(Extra, (int)c) >= 0;
}
