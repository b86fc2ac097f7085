/*
 * Loads the same font file by two routes, painted by PaintAsync and then uploaded, or read by
 * FontLoader's direct path, and demands the same metrics, glyphs and atlas layout from both. The
 * other tests feed the painted route a bad path or bad bytes and check that the error surfaces
 * from the load and names the file. The fonts hold native memory and textures, so the comparing
 * test unloads both itself.
 */
using Brickwork.Desktop.Backend;
using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>The interface font painted on a worker thread and uploaded in the window, against raylib's own loader in the same window.</summary>
[Collection("window")]
public sealed unsafe class PaintedFontWindowTests
{
    private readonly WindowFixture f;

    public PaintedFontWindowTests(WindowFixture f) => this.f = f;

    [Fact]
    public void ThePaintedFont_HoldsRaylibsGlyphsAndAtlas_WithItsSmallerPicturesAndTheirFilter()
    {
        f.Frames(1);
        var painted = FontLoader.Load(FontLoader.PaintAsync(FontLoader.DefaultPath));
        var own = FontLoader.Load(FontLoader.DefaultPath);
        try
        {
            Assert.Equal(own.BaseSize, painted.BaseSize);
            Assert.Equal(own.GlyphPadding, painted.GlyphPadding);
            Assert.Equal(own.GlyphCount, painted.GlyphCount);
            Assert.Equal((own.Texture.Width, own.Texture.Height, own.Texture.Format), (painted.Texture.Width, painted.Texture.Height, painted.Texture.Format));
            // Checked apart from the equality below, which would also hold if both fonts had just
            // one level.
            Assert.True(painted.Texture.Mipmaps > 1, $"{painted.Texture.Mipmaps} picture(s): small text would read the full-size atlas");
            Assert.Equal(own.Texture.Mipmaps, painted.Texture.Mipmaps);
            // One index serves both native arrays only because the glyph counts were found equal
            // above; these pointers have no bounds check.
            for (int i = 0; i < own.GlyphCount; i++)
            {
                GlyphInfo a = own.Glyphs[i], b = painted.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(own.Recs[i], painted.Recs[i]);
                // The painted font keeps no picture of its own per glyph: text is drawn from the atlas.
                Assert.True(a.Image.Data != null);
                // The one intended difference between the two fonts, so code that needs a glyph's
                // own image cannot use the painted one.
                Assert.True(b.Image.Data == null, $"glyph {i} kept its picture on the processor");
            }
            // The same text measures the same in both.
            Assert.Equal(Raylib.MeasureTextEx(own, "Build the wall, brick by brick 关卡 12", 40, 1), Raylib.MeasureTextEx(painted, "Build the wall, brick by brick 关卡 12", 40, 1));
        }
        finally
        {
            Raylib.UnloadFont(painted);
            Raylib.UnloadFont(own);
        }
    }

    [Fact]
    public void AMissingFont_IsSaidAsTheWindowUploadsIt()
    {
        var path = Path.Combine(f.DataDir, "no-such-font.ttf");
        // Assert.Throws accepts this exact type only, so a worker's fault that arrived wrapped in
        // an AggregateException would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => FontLoader.Load(FontLoader.PaintAsync(path)));
        Assert.Contains("is missing", e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void AFileThatIsNoFont_IsSaidAsTheWindowUploadsIt()
    {
        var path = Path.Combine(f.DataDir, "not-a-font.ttf");
        // The file exists, so the load gets past the missing-file case and has to fail on the
        // content, with a different message.
        File.WriteAllBytes(path, new byte[4096]);
        var e = Assert.Throws<InvalidDataException>(() => FontLoader.Load(FontLoader.PaintAsync(path)));
        Assert.Contains(path, e.Message);
        Assert.Contains("could not be loaded", e.Message);
    }
}
