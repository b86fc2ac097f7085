/*
 * Guards the shop catalogue's data: its ids, codes, prices and colours. Most checks read the
 * static catalogue alone, while the last one starts a game and compares the paint entries with the
 * materials of a built level. Ids and codes go into the player's stored keys and values, so the
 * table of stored items should gain rows for new items while its existing rows stay as they are.
 */
using Brickwork.Engine.Render;
using Brickwork.Game.Flow;
using Brickwork.Game.Shop;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Shop;

/// <summary>The catalogue as the store and the scenes depend on it.</summary>
public class ShopCatalogueTests
{
    [Fact]
    public void EachKind_HasOneFreeItem_Code0_First_AndIdsAndCodesAreUnique()
    {
        // Ids must be unique over the whole catalogue, whereas codes need only be unique within a
        // kind: code 1 is used by all five kinds.
        Assert.Equal(ShopCatalogue.Items.Count, ShopCatalogue.Items.Select(i => i.Id).Distinct().Count());
        foreach (var kind in Enum.GetValues<ShopKind>())
        {
            var items = ShopCatalogue.Of(kind);
            Assert.True(items.Count >= 4, $"{kind} sells too little");
            // The free item has to sit at index 0 and carry code 0, which lets other code reach it
            // as the first row of its kind.
            Assert.Equal(0, items[0].Code);
            Assert.Single(items, i => i.IsFree);
            Assert.Equal(items.Count, items.Select(i => i.Code).Distinct().Count());
        }
    }

    // What a player's store holds names these: an item renamed or renumbered would be lost in an update.
    [Theory]
    [InlineData("BricksSandstone", ShopKind.Bricks, 1)]
    [InlineData("BricksSlate", ShopKind.Bricks, 2)]
    [InlineData("BricksPatchwork", ShopKind.Bricks, 3)]
    [InlineData("BricksCharcoal", ShopKind.Bricks, 4)]
    [InlineData("BricksGlazed", ShopKind.Bricks, 5)]
    [InlineData("BricksMint", ShopKind.Bricks, 6)]
    [InlineData("MortarWhite", ShopKind.Mortar, 1)]
    [InlineData("MortarCharcoal", ShopKind.Mortar, 2)]
    [InlineData("MortarRose", ShopKind.Mortar, 3)]
    [InlineData("MortarSunny", ShopKind.Mortar, 4)]
    [InlineData("TrowelRed", ShopKind.Trowel, 1)]
    [InlineData("TrowelBlue", ShopKind.Trowel, 2)]
    [InlineData("TrowelBlack", ShopKind.Trowel, 3)]
    [InlineData("TrowelGold", ShopKind.Trowel, 4)]
    [InlineData("BucketOrange", ShopKind.Bucket, 1)]
    [InlineData("BucketGreen", ShopKind.Bucket, 2)]
    [InlineData("BucketPink", ShopKind.Bucket, 3)]
    [InlineData("BucketCopper", ShopKind.Bucket, 4)]
    [InlineData("YardGrass", ShopKind.Yard, 1)]
    [InlineData("YardSand", ShopKind.Yard, 2)]
    [InlineData("YardRooftop", ShopKind.Yard, 3)]
    [InlineData("YardSnow", ShopKind.Yard, 4)]
    public void AStoredItem_KeepsItsIdKindAndCode(string id, ShopKind kind, int code)
    {
        // The lookup goes by kind and code, the pair a stored choice gives, and the id is checked
        // from the result; this catches two items that have swapped codes.
        var item = ShopCatalogue.Find(kind, code);
        Assert.NotNull(item);
        Assert.Equal(id, item.Id);
        Assert.Equal("Shop_" + id, Wardrobe.OwnedKey(item));
        Assert.Equal("ShopChosen_" + kind, Wardrobe.ChosenKey(kind));
    }

    [Fact]
    public void EveryPrice_IsAFewLevelsPay()
    {
        int firstPay = WinCoins.CoinsFor(1), lastPay = WinCoins.CoinsFor(18); // level 1 and level 12
        foreach (var item in ShopCatalogue.Items)
        {
            // Free items are left out because the lower bound below would reject them.
            if (item.IsFree) continue;
            // Both ends are allowed: a price may be exactly twice the first level's pay or three
            // times the last one's.
            Assert.InRange(item.Price, 2 * firstPay, 3 * lastPay);
        }
    }

    private static bool Reads(string hex)
    {
        // A bad colour becomes false here, so that the caller's assertion can name the item and
        // the text; exceptions other than FormatException still pass through.
        try
        {
            Color.FromHex(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // A paint that names no material of the scene, or a colour that does not read, would fail silently in the game.
    [Fact]
    public void EveryLook_NamesMaterialsTheLevelHas_InColoursThatRead()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        // The names come from the renderers of a level that was really built, and the match is by
        // exact case.
        var materials = run.All<Renderer>().Select(r => r.Material.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var item in ShopCatalogue.Items)
        {
            foreach (var (material, hex) in item.Paint)
            {
                Assert.Contains(material, materials);
                Assert.True(Reads(hex), $"{item.Id}: {hex}");
            }
            // These colours are optional, since an item fills in just those its kind needs, so
            // null passes and any other text has to parse.
            foreach (var hex in new[] { item.Swatch, item.Brick, item.Mortar, item.Ground, item.SkyTop, item.SkyBottom })
                Assert.True(hex == null || Reads(hex), $"{item.Id}: {hex}");
        }
        Assert.Contains(ShopLook.BrickMaterial, materials);
    }
}
