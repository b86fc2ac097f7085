/*
 * Plays the yard shop through taps on a running game, then checks three things against each other:
 * the stored coins and keys, the Wardrobe's choice, and the colours of the objects in the scene.
 * The usual path is to load a level, set the coins directly in Prefs, Buy, and then load another
 * level, because a choice shows only in a level built after it. Shown reads a colour from the
 * scene and Expected reads the same part from the catalogue item, so the two switches must be
 * changed together.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Shop;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Shop;

/// <summary>The yard shop played through the pointer: buying, choosing, what the next level is built in, and what the store keeps.</summary>
public class ShopRunTests
{
    /// <summary>
    /// A fill rate of 0 keeps ads out of these runs, so that none comes between the taps.
    /// </summary>
    private static readonly (string Key, string Value) NoAds = ("Ads:FillRate", "0");

    // What the scene shows of each kind, read from the objects built: the colour of the part the item paints.
    private static Color Shown(GameRun run, ShopKind kind) => kind switch
    {
        ShopKind.Bricks => BrickTint(run),
        ShopKind.Mortar => Material(run, "Mortar").Color,
        ShopKind.Trowel => Material(run, "TrowelHandle").Color,
        ShopKind.Bucket => Material(run, "BucketMetal").Color,
        _ => run.All<Camera>()[0].SkyTop,
    };

    // Bricks wander round their colour; the wall's mean is close to it.
    private static Color BrickTint(GameRun run)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        foreach (var mr in run.All<MeshRenderer>())
        {
            // Both the material and the name prefix must match, so other objects that share the
            // brick material stay out of the mean.
            if (mr.Material.Name != ShopLook.BrickMaterial || !mr.GameObject.Name.StartsWith("Brik", StringComparison.Ordinal)) continue;
            r += mr.Color.R; g += mr.Color.G; b += mr.Color.B;
            n++;
        }
        // Without this check an empty scene would divide by zero and give NaN, and the later
        // colour comparison would fail without saying why.
        Assert.True(n > 0, "no bricks in the scene");
        return new Color(r / n, g / n, b / n, 1);
    }

    /// <summary>
    /// The first renderer with the material stands for all of them; a missing one throws with its
    /// name in place of a bare null reference.
    /// </summary>
    private static Material Material(GameRun run, string name) =>
        run.All<Renderer>().Find(r => r.Material.Name == name)?.Material ?? throw new InvalidOperationException($"No material \"{name}\" in the scene.");

    /// <summary>
    /// Takes the same part that Shown reads for the kind, for example the TrowelHandle paint for a
    /// trowel. The non-null marks rely on the item having that colour, which the free items may
    /// not.
    /// </summary>
    private static Color Expected(ShopItem item) => Color.FromHex(item.Kind switch
    {
        ShopKind.Bricks => item.Brick!,
        ShopKind.Mortar => item.Mortar!,
        ShopKind.Trowel => item.Paint["TrowelHandle"],
        ShopKind.Bucket => item.Paint["BucketMetal"],
        _ => item.SkyTop!,
    });

    /// <summary>
    /// Each channel is compared by itself and alpha is ignored.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float within, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= within && MathF.Abs(expected.G - actual.G) <= within && MathF.Abs(expected.B - actual.B) <= within,
            $"{what}: expected about {expected}, shown {actual}");

    private static ShopItem Item(string id) => ShopCatalogue.Items.Single(i => i.Id == id);

    private static ShopPanel OpenShop(GameRun run, ShopKind kind)
    {
        var panel = run.World.Find(ShopPanelBuilder.PanelName)!.GetComponent<ShopPanel>()!;
        // The button is tapped only while the panel is closed, so this can be called again with
        // the shop already open, as a second Buy does.
        if (!panel.GameObject.ActiveSelf) run.Tap(LevelExtrasBuilder.ShopButton);
        run.Tap(ShopPanelBuilder.TabPrefix + kind);
        Assert.Equal(kind, panel.Open);
        return panel;
    }

    private static void Buy(GameRun run, ShopItem item)
    {
        OpenShop(run, item.Kind);
        // Rows are named by position within the kind, not by code, so the index comes from the
        // catalogue's own order.
        int row = ShopCatalogue.Of(item.Kind).ToList().IndexOf(item);
        // This is just a tap on the row: for an owned item it chooses it, and for one that costs
        // too much it does nothing. Callers check which of these happened.
        run.Tap(ShopPanelBuilder.ItemPrefix + row);
    }

    private static void WinAndGoOn(GameRun run)
    {
        // Buy leaves the panel open, so it is closed before the start button is tapped.
        run.Tap(ShopPanelBuilder.CloseButton);
        run.Tap("StartButton");
        var manager = LevelManager.McThis;
        // The name is kept from before the win, as the wait below ends when the active scene's
        // name differs from it.
        string before = run.World.ActiveSceneName;
        manager.LevelWin();
        // The margin of 0.2 seconds carries the run past the manager's own delay, after which the
        // next button can be tapped.
        run.Seconds(manager._timeWaitWin + 0.2f);
        run.Tap("NextButton");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName != before, 10), "the next level did not load");
        run.UntilLevelScene();
    }

    /// <summary>
    /// One item of each kind, so that every branch of Shown and Expected is used.
    /// </summary>
    public static TheoryData<string> OneOfEachKind => new() { "BricksSlate", "MortarCharcoal", "TrowelRed", "BucketOrange", "YardSnow" };

    [Theory]
    [MemberData(nameof(OneOfEachKind))]
    public void AnItemBoughtThroughThePointer_CostsItsPrice_AndTheNextLevelIsBuiltInIt(string id)
    {
        var item = Item(id);
        using var run = new GameRun(null, NoAds);
        run.UntilLevelScene();
        // The 7 coins on top make the remainder exact: any charge other than the price leaves a
        // different number.
        Prefs.SetInt(PrefKeys.CoinCount, item.Price + 7);
        var before = Shown(run, item.Kind);

        Buy(run, item);
        Assert.Equal(7, run.Stored(PrefKeys.CoinCount));
        Assert.Equal(item.Price, run.Stored(PrefKeys.CoinsSpent));
        Assert.Same(item, Wardrobe.Chosen(item.Kind));
        Assert.Equal(ShippedTexts.Default(TextKeys.ShopChosen), run.World.Find(ShopPanelBuilder.ItemPrefix + ShopCatalogue.Of(item.Kind).ToList().IndexOf(item))!.GetComponentInChildren<Text>()!.Value);
        // The level on screen was built before the choice: it stays as it was.
        Assert.Equal(before, Shown(run, item.Kind));

        WinAndGoOn(run);
        Assert.Equal("Level2", run.World.ActiveSceneName);
        // Bricks get the wider margin because their mean only comes close to the item's colour;
        // the other kinds are a single colour and allow just rounding.
        AssertNear(Expected(item), Shown(run, item.Kind), item.Kind == ShopKind.Bricks ? 0.05f : 0.002f, item.Name);
        // (The menu's picture is the yard's own bucket and trowel, checked just above: it has none of its own to paint.)
    }

    [Fact]
    public void AnItemTheCoinsDoNotReach_IsGreyed_AndAPressOnItTakesNothing()
    {
        var item = Item("BricksCharcoal");
        using var run = new GameRun(null, NoAds);
        run.UntilLevelScene();
        // One coin short is the nearest case that must be refused.
        Prefs.SetInt(PrefKeys.CoinCount, item.Price - 1);
        Buy(run, item);
        Assert.Equal(item.Price - 1, run.Stored(PrefKeys.CoinCount));
        Assert.False(Wardrobe.Owns(item));
        Assert.Equal(ShopCatalogue.Free(ShopKind.Bricks), Wardrobe.Chosen(ShopKind.Bricks));
        int row = ShopCatalogue.Of(item.Kind).ToList().IndexOf(item);
        Assert.False(run.World.Find(ShopPanelBuilder.ItemPrefix + row)!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void AnOwnedItem_IsChosenAgainForNothing_AndTheFreeOneTakesItsPlaceWhenChosen()
    {
        var slate = Item("BricksSlate");
        using var run = new GameRun(null, NoAds);
        run.UntilLevelScene();
        Prefs.SetInt(PrefKeys.CoinCount, slate.Price);
        // The coins equal the price exactly, which must be enough, and the balance falls to 0.
        Buy(run, slate);
        Assert.Equal(0, run.Stored(PrefKeys.CoinCount));
        run.Tap(ShopPanelBuilder.ItemPrefix + 0); // the free one
        Assert.Equal(ShopCatalogue.Free(ShopKind.Bricks), Wardrobe.Chosen(ShopKind.Bricks));
        // With no coins left, this second tap can succeed only if owning the item makes it free;
        // the unchanged total spent confirms that nothing was charged.
        Buy(run, slate);
        Assert.Same(slate, Wardrobe.Chosen(ShopKind.Bricks));
        Assert.Equal(0, run.Stored(PrefKeys.CoinCount));
        Assert.Equal(slate.Price, run.Stored(PrefKeys.CoinsSpent));
    }

    [Fact]
    public void TheCoinsAndTheItem_SurviveARestart_AndTheFirstLevelOfTheNewRunIsBuiltInIt()
    {
        using var data = new TempFolder();
        var item = Item("MortarRose");
        // The inner scope disposes the first run before the second one opens the same folder, as a
        // real restart would.
        using (var run = new GameRun(data.Path, NoAds))
        {
            run.UntilLevelScene();
            Prefs.SetInt(PrefKeys.CoinCount, 300);
            Buy(run, item);
        }
        using (var again = new GameRun(data.Path, NoAds))
        {
            again.UntilLevelScene();
            Assert.Equal(300 - item.Price, again.Stored(PrefKeys.CoinCount));
            Assert.Same(item, Wardrobe.Chosen(ShopKind.Mortar));
            AssertNear(Expected(item), Shown(again, ShopKind.Mortar), 0.002f, item.Name);
        }
    }

    // A settings file damaged here and there, and written by a later version: whatever can be read is kept.
    [Fact]
    public void ADamagedSettingsFile_KeepsTheCoinsAndEveryItemWhoseKeysCanBeRead()
    {
        using var data = new TempFolder();
        // The file mixes good and bad entries. Bricks are owned and chosen by a valid code, 2. The
        // snow is chosen by a valid code, 4, but its owned mark is text. Mortar 99 matches no
        // item. SoundOn holds a fraction, and two keys belong to nothing in this catalogue.
        File.WriteAllText(data.File(SettingsStore.FileName), """
            {
              "CoinCount": 300,
              "NumLevel": 1,
              "Shop_BricksSlate": 1,
              "ShopChosen_Bricks": 2,
              "Shop_YardSnow": "yes",
              "ShopChosen_Yard": 4,
              "ShopChosen_Mortar": 99,
              "Shop_FromALaterVersion": 1,
              "ShopChosen_Rainbow": 3,
              "SoundOn": 1.5
            }
            """);
        using var run = new GameRun(data.Path, NoAds);
        run.UntilLevelScene();
        Assert.Equal(300, run.Stored(PrefKeys.CoinCount));
        Assert.Same(Item("BricksSlate"), Wardrobe.Chosen(ShopKind.Bricks));
        AssertNear(Expected(Item("BricksSlate")), Shown(run, ShopKind.Bricks), 0.05f, "the bricks");
        // The snow's owned mark could not be read: the level's own yard, and no coins are taken for it.
        Assert.Equal(ShopCatalogue.Free(ShopKind.Yard), Wardrobe.Chosen(ShopKind.Yard));
        Assert.Equal(ShopCatalogue.Free(ShopKind.Mortar), Wardrobe.Chosen(ShopKind.Mortar));
        // Keys this version does not know are left for the version that does.
        Assert.Equal(1, run.Stored("Shop_FromALaterVersion"));
        Assert.Equal(3, run.Stored("ShopChosen_Rainbow"));
        // The damaged file is also kept beside the new one under a name that starts with the
        // settings file's own.
        Assert.Contains(Directory.GetFiles(data.Path), f => Path.GetFileName(f).StartsWith(SettingsStore.FileName + ".broken-", StringComparison.Ordinal));

        // The shop still sells the snow for its price.
        Buy(run, Item("YardSnow"));
        // The failed mark neither gave the snow away nor blocked it: 300 coins less its price
        // remain.
        Assert.Equal(300 - Item("YardSnow").Price, run.Stored(PrefKeys.CoinCount));
    }
}
