using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Shop;

/// <summary>
/// Puts the chosen shop items on a level as its scene is built (so a choice shows from the next level
/// on): the bricks' colour, wander and sheen, the mortar, the yard's ground and sky go into the level's
/// description; the trowels' and the bucket's paint goes onto their materials once they are built
/// (and into the menu's picture of them, <see cref="Colour"/>).
/// </summary>
public static class ShopLook
{
    /// <summary>The chosen item of every kind, as the store has them.</summary>
    public static IReadOnlyList<ShopItem> ChosenItems()
    {
        var chosen = new List<ShopItem>();
        foreach (var kind in Enum.GetValues<ShopKind>()) chosen.Add(Wardrobe.Chosen(kind));
        return chosen;
    }

    /// <summary><paramref name="level"/> with the description's parts of <paramref name="items"/> on it (a copy; the level itself is left alone).</summary>
    public static LevelDescription Dress(LevelDescription level, IReadOnlyList<ShopItem> items)
    {
        var dressed = level;
        foreach (var item in items)
        {
            if (item.Brick != null)
            {
                // The player's bricks are every course's: a course's own colour gives way to them.
                var courses = new CourseDescription[level.Wall.Courses.Length];
                for (int k = 0; k < courses.Length; k++) courses[k] = level.Wall.Courses[k] with { Colour = null };
                dressed = dressed with
                {
                    Wall = dressed.Wall with { Courses = courses },
                    Palette = dressed.Palette with { Brick = item.Brick, BrickVariation = item.BrickVariation ?? dressed.Palette.BrickVariation },
                };
            }
            if (item.Mortar != null) dressed = dressed with { Palette = dressed.Palette with { Mortar = item.Mortar } };
            if (item.Ground != null) dressed = dressed with { Ground = item.Ground };
            if (item.SkyTop != null) dressed = dressed with { SkyTop = item.SkyTop };
            if (item.SkyBottom != null) dressed = dressed with { SkyBottom = item.SkyBottom };
        }
        return dressed;
    }

    /// <summary>Paints the materials of everything under <paramref name="roots"/> that <paramref name="items"/> name, and gives the bricks their sheen.</summary>
    public static void Paint(IEnumerable<GameObject> roots, IReadOnlyList<ShopItem> items)
    {
        var renderers = new List<Renderer>();
        foreach (var root in roots) root.GetComponentsInChildren(renderers, includeInactive: true);
        var done = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            var m = r.Material;
            if (!done.Add(m)) continue;
            m.Color = Colour(m.Name, m.Color, items);
            foreach (var item in items)
            {
                if (item.BrickSheen is float sheen && m.Name == BrickMaterial) m.Smoothness = sheen;
            }
        }
    }

    /// <summary>The colour <paramref name="items"/> paint the material called <paramref name="material"/>, or <paramref name="unpainted"/> when none does.</summary>
    public static Color Colour(string material, Color unpainted, IReadOnlyList<ShopItem> items)
    {
        foreach (var item in items)
        {
            if (item.Paint.TryGetValue(material, out var hex)) return Color.FromHex(hex).WithAlpha(unpainted.A);
        }
        return unpainted;
    }

    /// <summary>The material every brick of the wall shares.</summary>
    public const string BrickMaterial = "Brick";
}
