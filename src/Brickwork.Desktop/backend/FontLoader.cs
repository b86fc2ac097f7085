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
        var cps = GlyphsOf(path);
        Font font;
        fixed (int* p = cps)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* s = bytes) font = Raylib.LoadFontEx((sbyte*)s, BaseSize, p, cps.Length);
        }
        Check(path, cps, ref font);
        // Small text (a label at 900 × 700 is a sixth of the atlas's size) reads from the smaller
        // pictures of a mipmapped atlas, smooth instead of speckled and blurred.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// Starts painting <paramref name="path"/>'s glyphs and their atlas, the atlas's smaller pictures
    /// with it, on a worker thread: none of it needs a GL context (software GL took a twelfth of a
    /// second on the main thread to make the smaller pictures), so it runs while the window opens.
    /// </summary>
    public static Task<PaintedFont> PaintAsync(string path) => Task.Run(() => Paint(path));

    /// <summary>
    /// The font <see cref="PaintAsync"/> painted, uploaded (on the GL thread): what <see cref="Load(string)"/>
    /// gives, with the same faults.
    /// </summary>
    public static Font Load(Task<PaintedFont> painting)
    {
        var painted = painting.GetAwaiter().GetResult();
        var atlas = painted.Atlas;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = painted.Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = painted.Glyphs,
            Recs = painted.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Check(painted.Path, painted.Codepoints, ref font);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // What raylib's own loader leaves round each glyph in the atlas.
    private const int GlyphPadding = 4;

    private static PaintedFont Paint(string path)
    {
        var cps = GlyphsOf(path);
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* p = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, p, cps.Length, FontType.Default);
        if (glyphs == null) throw NotLoaded(path);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
        // Text is drawn from the atlas alone: raylib's loader keeps each glyph's own picture as well
        // (for drawing text into pictures on the processor, which the game never does), here freed.
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Small text (a label at 900 × 700 is a sixth of the atlas's size) reads from the smaller
        // pictures of a mipmapped atlas, smooth instead of speckled and blurred.
        Raylib.ImageMipmaps(&atlas);
        return new PaintedFont(path, cps, glyphs, recs, atlas);
    }

    private static int[] GlyphsOf(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"Font file \"{path}\" is missing.");
        try
        {
            return FontGlyphs.Of(path);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font file \"{path}\" could not be loaded: {e.Message}; it must be a single TrueType/OpenType font with a \".ttf\" or \".otf\" extension.");
        }
    }

    private static InvalidDataException NotLoaded(string path) =>
        new($"Font file \"{path}\" could not be loaded (raylib fell back to its built-in font); it must be a single TrueType/OpenType font with a \".ttf\" or \".otf\" extension.");

    // Fails loudly when raylib did not really load the font, or the font lacks a glyph the interface needs.
    private static void Check(string path, int[] cps, ref Font font)
    {
        var fallback = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id || font.GlyphCount != cps.Length)
            throw NotLoaded(path);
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
    }
}
