using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Loads the interface font and fails loudly when raylib did not really load it: raylib falls back to
/// its built-in font without an error for a file it cannot read (a collection, a missing extension dot).
/// </summary>
internal static unsafe class FontLoader
{
    public static readonly string FileName = Path.GetFileName(TextTables.FontFile);
    public const int BaseSize = 64;

    /// <summary>The folder the game's content is read from: beside the executable.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static string DefaultPath => Path.Combine(ContentFolder, "fonts", FileName);

    /// <summary>
    /// Loads <paramref name="path"/> with the interface's glyphs. Throws <see cref="InvalidDataException"/>
    /// naming the file when it is missing, is not a font raylib can read, or lacks a glyph the
    /// interface needs.
    /// </summary>
    public static Font Load(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"Font file \"{path}\" is missing.");
        int[] cps;
        try
        {
            cps = FontGlyphs.Of(path);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font file \"{path}\" could not be loaded: {e.Message}; it must be a single TrueType/OpenType font with a \".ttf\" or \".otf\" extension.");
        }
        Font font;
        fixed (int* p = cps)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* s = bytes) font = Raylib.LoadFontEx((sbyte*)s, BaseSize, p, cps.Length);
        }
        var fallback = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id || font.GlyphCount != cps.Length)
            throw new InvalidDataException($"Font file \"{path}\" could not be loaded (raylib fell back to its built-in font); it must be a single TrueType/OpenType font with a \".ttf\" or \".otf\" extension.");
        // A glyph the file lacks loads as an empty picture: check the ones the level label needs.
        foreach (int cp in (ReadOnlySpan<int>)[0x5173, 0x5361, 'A', '0'])
        {
            int gi = Raylib.GetGlyphIndex(font, cp);
            if (font.Glyphs[gi].Value != cp || font.Recs[gi].Width <= 0)
            {
                Raylib.UnloadFont(font);
                throw new InvalidDataException($"Font file \"{path}\" has no glyph for U+{cp:X4}, which the interface shows.");
            }
        }
        // Small text (a label at 900 × 700 is a sixth of the atlas's size) reads from the smaller
        // pictures of a mipmapped atlas, smooth instead of speckled and blurred.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
