/*
 * Assembles the shop card under the menu object and hands a ShopPanel component the controls it is
 * to drive. The tab and row loops create their controls and store them by index: tabs follow the
 * order of the ShopKind values, while rows are generic slots built with blank names and labels.
 * The panel starts inactive, and the component joins it only after its fields are filled.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Shop;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>The menu's yard shop: a card with the coins, a tab per kind of item, a row per item and a close control, hidden until the shop control opens it.</summary>
internal static class ShopPanelBuilder
{
    public const string PanelName = "PanelShop";
    public const string TabPrefix = "ShopTab";
    public const string ItemPrefix = "ShopItem";
    public const string CloseButton = "ShopCloseButton";

    /// <summary>Rows enough for the kind with the most items.</summary>
    public static int RowCount
    {
        get
        {
            // Computed afresh on each read as the largest catalogue count over the kinds; a kind
            // without items adds nothing, and if none had items the result would be 0.
            int most = 0;
            foreach (var kind in Enum.GetValues<ShopKind>()) most = Math.Max(most, ShopCatalogue.Of(kind).Count);
            return most;
        }
    }

    public static GameObject Build(GameObject menu)
    {
        var panel = Group(menu, PanelName, active: false);
        Panel(panel, "Shade", Shade);
        var card = Box(panel, "Card", Cream, V(0.5f, 0.5f), V(960, 1540), V(0, -10), radius: 60).GameObject;
        Words(card, "Title", TextKeys.ShopTitle, 84, Ink, V(0.5f, 1f), V(560, 130), V(-150, -85), TextAlign.Left);

        var purse = Box(card, "Coins", Brick.WithAlpha(0.1f), V(1f, 1f), V(250, 100), V(-175, -85), radius: 50);
        purse.RaycastTarget = false;
        Picture(purse.GameObject, "CoinIcon", "coin", Gold, V(0f, 0.5f), V(70, 70), V(55, 0)).RaycastTarget = false;
        var coins = Label(purse.GameObject, "CoinCount", "0", 56, Ink, V(0.5f), V(150, 90), V(30, 0));

        var shop = new ShopPanel { coinsText = coins };
        var kinds = Enum.GetValues<ShopKind>();
        shop.tabs = new Button[kinds.Length];
        const float tabWidth = 172, tabGap = 10;
        for (int i = 0; i < kinds.Length; i++)
        {
            // Centres the tabs on the card at a pitch of 172 + 10 = 182: three kinds land at -182,
            // 0 and 182, two at -91 and 91.
            float x = (i - (kinds.Length - 1) / 2f) * (tabWidth + tabGap);
            shop.tabs[i] = UiKit.Button(card, TabPrefix + kinds[i], TextKeys.ShopTab(kinds[i]), ShopPanel.TabOff, V(0.5f, 1f), V(tabWidth, 96), V(x, -215), null, fontSize: 40);
        }

        shop.rows = new ShopPanel.Row[RowCount];
        for (int i = 0; i < shop.rows.Length; i++)
        {
            // Rows are 118 high at a pitch of 132, leaving 14 between them: row 0 sits at -340,
            // row 2 at -604. The card's height is fixed, so a longer catalogue needs its layout
            // checked against the note and close button.
            var zone = Box(card, "Row" + i, Brick.WithAlpha(0.08f), V(0.5f, 1f), V(860, 118), V(0, -340 - 132 * i), radius: 40);
            zone.RaycastTarget = false;
            var look = Picture(zone.GameObject, "Look", "brick", Color.White, V(0f, 0.5f), V(84, 84), V(70, 0));
            look.RaycastTarget = false;
            var name = Label(zone.GameObject, "Name", "", 46, Ink, V(0f, 0.5f), V(440, 100), V(350, 0), TextAlign.Left);
            // Named by slot number, not by item, since one row serves a different item under each
            // tab. No click handler is passed here.
            var action = UiKit.Button(zone.GameObject, ItemPrefix + i, "", ShopPanel.BuyColour, V(1f, 0.5f), V(260, 96), V(-150, 0), null);
            var label = Label(action.GameObject, "Label", "", 46, Cream, V(0.5f), V(170, 90), V(25, 0));
            var coin = Picture(action.GameObject, "Coin", "coin", Gold, V(0f, 0.5f), V(56, 56), V(50, 0)).GameObject;
            coin.GetComponent<Image>()!.RaycastTarget = false;
            shop.rows[i] = new ShopPanel.Row
            {
                Zone = zone.GameObject,
                Look = look,
                Name = name,
                Action = action,
                ActionBack = (Panel)action.TargetGraphic!,
                ActionLabel = label,
                PriceCoin = coin,
            };
        }
        shop.noteText = Label(card, "Note", UiText.Get(TextKeys.ShopNextLevel), 38, Ink, V(0.5f, 0f), V(880, 70), V(0, 225));
        // Closing only deactivates the panel, so its objects and the component's references remain
        // for the next opening.
        UiKit.Button(card, CloseButton, TextKeys.BoardClose, Leaf, V(0.5f, 0f), V(380, 130), V(0, 105), () => panel.SetActive(false), fontSize: 64);
        panel.AddComponent(shop);
        return panel;
    }

    private static readonly Color Gold = Color.FromHex("#F2B632");
}
