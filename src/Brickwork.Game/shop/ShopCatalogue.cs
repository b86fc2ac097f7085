/*
 * Holds the shop's stock as one fixed list, built once when the type is first used, and answers
 * lookups by walking it from the top. ShopPanel asks for the items of the open kind and lays them
 * out by position, while Wardrobe turns a stored code back into an item and falls back on the free
 * one. The items returned are the list's own instances, which Wardrobe and ShopPanel compare to
 * tell which is in use. ShopLook then reads the colours off the chosen items to dress a level.
 */
namespace Brickwork.Game.Shop;

/// <summary>
/// Everything the yard shop sells, kind by kind. A level pays 15 coins for one brick and 5 more for
/// each further one (100 for the seven courses of the last hand-made wall), so the prices below are
/// two to four levels' pay each.
/// </summary>
public static class ShopCatalogue
{
    /// <summary>
    /// Within a kind the order here is the order of the panel's rows, and the entry with code 0 and
    /// price 0 has to exist: Free relies on the code, ownership without a purchase on the price.
    /// The last constructor argument only tints the panel's picture; what changes in a level comes
    /// from the properties in braces. Black steel, for example, shows a #4A4E54 swatch but also
    /// paints its handles #E8A33D.
    /// </summary>
    public static IReadOnlyList<ShopItem> Items { get; } =
    [
        new("BricksClassic", ShopKind.Bricks, 0, "The level's own", 0, "#C9623F"),
        new("BricksSandstone", ShopKind.Bricks, 1, "Sandstone", 60, "#D7B57A") { Brick = "#D7B57A", BrickVariation = 0.08f },
        new("BricksSlate", ShopKind.Bricks, 2, "Slate blue", 90, "#5F7594") { Brick = "#5F7594", BrickVariation = 0.06f },
        new("BricksPatchwork", ShopKind.Bricks, 3, "Patchwork", 120, "#B95C3E") { Brick = "#B95C3E", BrickVariation = 0.28f },
        new("BricksCharcoal", ShopKind.Bricks, 4, "Charcoal", 150, "#4C4846") { Brick = "#4C4846", BrickVariation = 0.05f },
        new("BricksGlazed", ShopKind.Bricks, 5, "Glazed white", 200, "#EEE9DE") { Brick = "#EEE9DE", BrickVariation = 0.03f, BrickSheen = 0.7f },
        new("BricksMint", ShopKind.Bricks, 6, "Glazed mint", 250, "#86CDB0") { Brick = "#86CDB0", BrickVariation = 0.05f, BrickSheen = 0.6f },

        new("MortarClassic", ShopKind.Mortar, 0, "The level's own", 0, "#C4BEB2"),
        new("MortarWhite", ShopKind.Mortar, 1, "Lime white", 60, "#F4F1EA") { Mortar = "#F4F1EA" },
        new("MortarCharcoal", ShopKind.Mortar, 2, "Charcoal", 90, "#5A5652") { Mortar = "#5A5652" },
        new("MortarRose", ShopKind.Mortar, 3, "Rose", 120, "#DDAAA3") { Mortar = "#DDAAA3" },
        new("MortarSunny", ShopKind.Mortar, 4, "Sunny", 150, "#E9D38A") { Mortar = "#E9D38A" },

        new("TrowelClassic", ShopKind.Trowel, 0, "Steel and beech", 0, "#B9C3CC"),
        new("TrowelRed", ShopKind.Trowel, 1, "Red handle", 80, "#C8403A") { Paint = Paint(("TrowelHandle", "#C8403A"), ("SpreadHandle", "#C8403A")) },
        new("TrowelBlue", ShopKind.Trowel, 2, "Blue grip", 100, "#3F86D6") { Paint = Paint(("TrowelHandle", "#3F86D6"), ("SpreadHandle", "#3F86D6"), ("TrowelFerrule", "#2F5F99")) },
        new("TrowelBlack", ShopKind.Trowel, 3, "Black steel", 160, "#4A4E54") { Paint = Paint(("TrowelSteel", "#4A4E54"), ("SpreadSteel", "#4A4E54"), ("TrowelHandle", "#E8A33D"), ("SpreadHandle", "#E8A33D")) },
        new("TrowelGold", ShopKind.Trowel, 4, "Gold", 300, "#E8C15A") { Paint = Paint(("TrowelSteel", "#E8C15A"), ("SpreadSteel", "#E8C15A"), ("TrowelFerrule", "#B8902F")) },

        new("BucketClassic", ShopKind.Bucket, 0, "Galvanised", 0, "#B9C3CC"),
        new("BucketOrange", ShopKind.Bucket, 1, "Orange", 80, "#F08A2E") { Paint = Paint(("BucketMetal", "#F08A2E"), ("BucketRim", "#C8661A"), ("BucketBand", "#C8661A")) },
        new("BucketGreen", ShopKind.Bucket, 2, "Garden green", 100, "#5BA661") { Paint = Paint(("BucketMetal", "#5BA661"), ("BucketRim", "#3E7F45"), ("BucketBand", "#3E7F45")) },
        new("BucketPink", ShopKind.Bucket, 3, "Pink", 120, "#E88FB0") { Paint = Paint(("BucketMetal", "#E88FB0"), ("BucketRim", "#C0668A"), ("BucketBand", "#C0668A")) },
        new("BucketCopper", ShopKind.Bucket, 4, "Copper", 200, "#C47A4A") { Paint = Paint(("BucketMetal", "#C47A4A"), ("BucketRim", "#8E5433"), ("BucketBand", "#8E5433"), ("BucketWire", "#8E5433")) },

        new("YardClassic", ShopKind.Yard, 0, "The level's own", 0, "#9BBF6A"),
        new("YardGrass", ShopKind.Yard, 1, "Fresh grass", 100, "#7CB85A") { Ground = "#7CB85A", SkyTop = "#79B8EC", SkyBottom = "#EAF3E0" },
        new("YardSand", ShopKind.Yard, 2, "Sand", 150, "#E2C48A") { Ground = "#E2C48A", SkyTop = "#6FB3E8", SkyBottom = "#FBE8C8" },
        new("YardRooftop", ShopKind.Yard, 3, "Rooftop", 200, "#8F8C88") { Ground = "#8F8C88", SkyTop = "#5E9BD8", SkyBottom = "#DCE6EE" },
        new("YardSnow", ShopKind.Yard, 4, "Snow", 250, "#EEF3F7") { Ground = "#EEF3F7", SkyTop = "#9DBBD6", SkyBottom = "#F3F1EC" },
    ];

    /// <summary>The items of one kind, the free one first.</summary>
    public static IReadOnlyList<ShopItem> Of(ShopKind kind)
    {
        var found = new List<ShopItem>();
        // Keeps the list's order, so an index in the result is a row number on the panel: for
        // Mortar, Rose lands at index 3, and a press on row 3 takes it.
        foreach (var item in Items) if (item.Kind == kind) found.Add(item);
        return found;
    }

    /// <summary>The item of <paramref name="kind"/> with <paramref name="code"/>, or null when there is none (a code from another version, or a damaged one).</summary>
    public static ShopItem? Find(ShopKind kind, int code)
    {
        // Codes start again at 0 in each kind, so both must match: code 2 is Slate blue among
        // bricks but Charcoal among mortars.
        foreach (var item in Items) if (item.Kind == kind && item.Code == code) return item;
        return null;
    }

    /// <summary>The free item of <paramref name="kind"/>.</summary>
    public static ShopItem Free(ShopKind kind) => Find(kind, 0)!;

    /// <summary>
    /// Runs while Items is still being filled, so it must not read Items, which is null until then.
    /// </summary>
    private static Dictionary<string, string> Paint(params (string Material, string Colour)[] paint)
    {
        // Material names match by exact case; a name that differs leaves that material with the
        // colour it had.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // A material named twice keeps its last colour, where Add would throw and stop the whole
        // catalogue from loading.
        foreach (var (m, c) in paint) map[m] = c;
        return map;
    }
}
