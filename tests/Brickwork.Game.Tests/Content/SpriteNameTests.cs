using Brickwork.Engine;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Content;

public class SpriteNameTests
{
    // The window draws an unknown sprite name as a plain rectangle without a word, so the content is checked here.
    [Fact]
    public void EveryImageOfEveryScene_NamesAKnownSprite()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var levels = BrickworkGame.LoadContent().Levels.NameScene;
        int checkedImages = 0;
        foreach (var level in levels.Distinct())
        {
            Assert.True(run.World.LoadScene(level));
            run.Frames(2);
            foreach (var img in run.All<Image>())
            {
                if (img.Sprite == null) continue;
                checkedImages++;
                Assert.True(SpriteNames.IsKnown(img.Sprite.Name), $"{level}: '{img.GameObject.Name}' names sprite \"{img.Sprite.Name}\", which no painter draws.");
            }
        }
        Assert.True(checkedImages > 0);
    }

    [Fact]
    public void TheTable_HasEachNameOnce_AndAPainterForEach()
    {
        Assert.Equal(SpriteNames.All.Length, SpriteNames.All.Distinct(StringComparer.Ordinal).Count());
        for (int i = 0; i < SpriteNames.All.Length; i++)
        {
            // A name without a painter fails the painters' table as soon as any sprite is painted.
            var centre = SpriteArt.Ui(i, 0, 0, 2f / 128);
            Assert.InRange(centre.W, 0f, 1f);
        }
        Assert.False(SpriteNames.IsKnown("Coin"));
        Assert.False(SpriteNames.IsKnown(""));
    }
}
