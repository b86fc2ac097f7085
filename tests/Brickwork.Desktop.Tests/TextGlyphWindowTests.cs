using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// Every text of every language's table drawn in the window with the game's font: each character
/// must draw a glyph of its own, neither nothing (a blank) nor the font's stand-in for a character it
/// lacks (what "?" draws, or a box).
/// </summary>
[Collection("window")]
public sealed class TextGlyphWindowTests
{
    private readonly WindowFixture f;

    public TextGlyphWindowTests(WindowFixture f) => this.f = f;

    [WindowFact]
    public void EveryCharacterOfEveryTable_DrawsAGlyphOfItsOwn()
    {
        var text = f.Find<Text>("LevelText");
        var value = text.Value;
        try
        {
            var r = text.Rect!.ScreenRect;
            int h = f.World.Pointer.ScreenHeight;
            int x0 = (int)r.X, y0 = (int)(h - r.Y - r.Height), x1 = (int)(r.X + r.Width), y1 = (int)(h - r.Y);
            byte[] Drawn(string s)
            {
                text.Value = s;
                var shot = f.Capture();
                var px = new byte[(x1 - x0) * (y1 - y0) * 3];
                int i = 0;
                for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (cr, cg, cb) = shot.At(x, y);
                    px[i++] = (byte)cr; px[i++] = (byte)cg; px[i++] = (byte)cb;
                }
                return px;
            }
            var blank = Drawn(" ");
            // A character outside the font (a private-use one) shows what a missing glyph looks like.
            var missing = Drawn("\uE000");
            Assert.NotEqual(blank, missing);
            // The look-out sees a missing glyph as one: another character the font lacks draws the same.
            Assert.Equal(missing, Drawn("\uF8FF"));

            // Each character once, with the first text that needs it, for the message.
            var needs = new SortedDictionary<int, string>();
            foreach (var language in TextTables.Choices)
            {
                var table = ShippedTexts.Tables.For(language);
                foreach (var key in TextKeys.All)
                {
                    var t = table[key];
                    foreach (var rune in t.EnumerateRunes())
                        if (!System.Text.Rune.IsWhiteSpace(rune)) needs.TryAdd(rune.Value, $"{table.File}: {key} (\"{t}\")");
                    // The whole text draws too (a line of it at the label's size).
                    Assert.False(Drawn(t).AsSpan().SequenceEqual(blank), $"{table.File}: {key} draws nothing");
                }
            }
            Assert.True(needs.Count > 200, $"only {needs.Count} characters in the tables");
            var bad = new List<string>();
            foreach (var (cp, where) in needs)
            {
                var drawn = Drawn(char.ConvertFromUtf32(cp));
                if (drawn.AsSpan().SequenceEqual(blank)) bad.Add($"U+{cp:X4} draws blank, in {where}");
                else if (cp != '?' && drawn.AsSpan().SequenceEqual(missing)) bad.Add($"U+{cp:X4} draws the missing glyph, in {where}");
            }
            Assert.True(bad.Count == 0, string.Join("\n", bad));
        }
        finally
        {
            text.Value = value;
        }
    }
}
