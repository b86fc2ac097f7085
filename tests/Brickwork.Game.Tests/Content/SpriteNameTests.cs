using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Content;

public class SpriteNameTests
{
    /// <summary>Every image with a sprite of every scene the game builds (each level with its menu, and the bonus yard), shown or not, with its scene's name.</summary>
    private static List<(string Scene, Image Image)> EveryImage()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        // The generated levels are built by the same builders from other walls: a spread of them stands for the rest.
        var names = BrickworkGame.LoadContent().Levels.NameScene;
        var scenes = ShippedLevels.HandMade().Concat(ShippedLevels.GeneratedSpread()).Select(level => names[level - 1]).Distinct().Append(BonusSceneBuilder.SceneName);
        var found = new List<(string, Image)>();
        foreach (var scene in scenes)
        {
            Assert.True(run.World.LoadScene(scene));
            run.Frames(2);
            foreach (var img in run.All<Image>())
                if (img.Sprite != null) found.Add((scene, img));
        }
        Assert.NotEmpty(found);
        return found;
    }

    // The window draws an unknown sprite name as a plain rectangle without a word, so the content is checked here.
    [Fact]
    public void EveryImageOfEveryScene_NamesAKnownSprite()
    {
        foreach (var (scene, img) in EveryImage())
            Assert.True(SpriteNames.IsKnown(img.Sprite!.Name), $"{scene}: '{img.GameObject.Name}' names sprite \"{img.Sprite.Name}\", which no painter draws.");
    }

    // A square sprite keeps its shape: it is drawn as the largest square of its rectangle, so in a
    // long thin one it comes out as small as the short side (a dial's needle in a 40 × 180 rectangle
    // is a 40-unit needle in the middle of the dial). Only the stretching bar may be long.
    [Fact]
    public void EveryImageOfEveryScene_GivesASquareSpriteARectangleOfItsShape()
    {
        // Each fault once, with the first scene it is in (the levels share their interface).
        var squeezed = new Dictionary<string, string>();
        foreach (var (scene, img) in EveryImage())
        {
            if (!SpriteNames.IsKnown(img.Sprite!.Name) || SpriteArt.FitOf(img.Sprite.Name) != SpriteFit.Fit) continue;
            var r = img.Rect!.Rect;
            float shorter = MathF.Min(r.Width, r.Height), longer = MathF.Max(r.Width, r.Height);
            if (shorter < longer * 0.8f)
                squeezed.TryAdd($"'{Path(img.GameObject)}' draws \"{img.Sprite.Name}\" {shorter:0} units across in a {r.Width:0} × {r.Height:0} rectangle", scene);
        }
        Assert.True(squeezed.Count == 0, string.Join("\n", squeezed.Select(f => $"{f.Value}: {f.Key}")));
    }

    private static string Path(GameObject go) => go.Transform.Parent == null ? go.Name : Path(go.Transform.Parent.GameObject) + "/" + go.Name;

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
