using Brickwork.Engine;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

public class GlyphTests
{
    // What the shipped font holds: printable ASCII, no-break space, ×, … and the two glyphs of the level label.
    private static bool InFont(char c) => c is >= ' ' and <= '~' or '\n' or '\u00A0' or '×' or '…' or '关' or '卡';

    [Fact]
    public void EveryTextOfTheGameScenes_UsesOnlyGlyphsTheFontHas()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        run.Seconds(2);
        var texts = new List<Text>();
        for (int s = 0; s < 2; s++)
        {
            var scene = s == 0 ? run.World.ActiveScene : run.World.PersistentScene;
            for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(texts, includeInactive: true);
        }
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            foreach (var c in t.Value) Assert.True(InFont(c), $"'{t.Value}' on '{t.GameObject.Name}' has U+{(int)c:X4}, which the font lacks.");
        }
    }
}
