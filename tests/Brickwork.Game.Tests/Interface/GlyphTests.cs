/*
 * Checks that the text players see can be drawn with the game's font. Two tests gather strings,
 * one from the texts of a running level scene and one from the house ad catalogue, and ask
 * FontGlyphs.Has about each character. The third holds that check and the list of code points to
 * one another.
 */
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

public class GlyphTests
{
    [Fact]
    public void EveryTextOfTheGameScenes_UsesOnlyGlyphsTheFontHas()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Seconds(2);
        var texts = run.All<Text>();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            foreach (var c in t.Value) Assert.True(FontGlyphs.Has(c), $"'{t.Value}' on '{t.GameObject.Name}' has U+{(int)c:X4}, which the font lacks.");
        }
    }

    [Fact]
    public void HouseAds_UseOnlyGlyphsTheFontHas()
    {
        Assert.NotEmpty(HouseAds.Catalog.Creatives);
        foreach (var ad in HouseAds.Catalog.Creatives)
        {
            foreach (var c in ad.Title + ad.Body) Assert.True(FontGlyphs.Has(c), $"\"{ad.Id}\" needs U+{(int)c:X4}.");
        }
    }

    [Fact]
    public void TheGlyphList_AndTheCheck_Agree()
    {
        var cps = FontGlyphs.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (var cp in cps) Assert.True(FontGlyphs.Has((char)cp), $"U+{cp:X4} listed but refused");
        // Characters outside the list must be refused, or a check that accepts everything would
        // pass the loops above.
        foreach (var c in "\t\u00B7é€") Assert.False(FontGlyphs.Has(c), $"U+{(int)c:X4} accepted but not loaded");
    }
}
