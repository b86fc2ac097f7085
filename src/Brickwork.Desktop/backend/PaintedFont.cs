using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The interface font painted on the processor, before there is a GL context: every glyph rendered and
/// packed into one atlas picture with its smaller pictures made (<see cref="FontLoader.PaintAsync"/>);
/// <see cref="FontLoader.Load(Task{PaintedFont})"/> uploads it. The glyphs and rectangles are raylib's
/// memory, which the font takes over (and frees when it is unloaded).
/// </summary>
internal readonly unsafe struct PaintedFont(string path, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
{
    public string Path { get; } = path;
    public int[] Codepoints { get; } = codepoints;
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public Image Atlas { get; } = atlas;
}
