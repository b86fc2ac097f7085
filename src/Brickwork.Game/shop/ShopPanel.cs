using System.Globalization;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Shop;

/// <summary>
/// Content on the menu's shop panel: a tab per kind of item and a row per item of the open kind, with
/// its look, its name and what a press does — its price in coins (greyed while the coins are too few),
/// "Choose" for one owned, "Chosen" for the one in use. A press buys and chooses through
/// <see cref="Wardrobe.Take"/>; the line under the rows says what it did. Everything is read from the
/// store each time the panel opens and after each press.
/// </summary>
internal sealed partial class ShopPanel : Component
{

    /// <summary>A row of the panel, as the builder made it.</summary>
    public sealed class Row
    {
        public GameObject? Zone;
        public Image? Look;
        public Text? Name;
        public Button? Action;
        public Panel? ActionBack;
        public Text? ActionLabel;
        public GameObject? PriceCoin;
    }

    public Text? coinsText;
    public Text? noteText;
    public Button[] tabs = [];
    public Row[] rows = [];

    /// <summary>The sprite each kind's look is drawn with (null: a plain swatch).</summary>
    public static string? LookSprite(ShopKind kind) => kind switch
    {
        ShopKind.Bricks => "brick",
        ShopKind.Trowel => "trowel",
        ShopKind.Bucket => "bucket",
        _ => null,
    };

    public static readonly Color TabOn = Color.FromHex("#C8553D");
    public static readonly Color TabOff = Color.FromHex("#D9A58F");
    public static readonly Color BuyColour = Color.FromHex("#E8A33D");
    public static readonly Color ChooseColour = Color.FromHex("#3F86C8");
    public static readonly Color ChosenColour = Color.FromHex("#5BA661");

    private ShopKind open = ShopKind.Bricks;
    private IReadOnlyList<ShopItem> items = [];

    public ShopKind Open => open;

    protected override void Awake()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            var kind = (ShopKind)i;
            tabs[i].OnClick.AddListener(() => Show(kind, null));
        }
        for (int i = 0; i < rows.Length; i++)
        {
            int at = i;
            rows[i].Action?.OnClick.AddListener(() => Press(at));
        }
    }

    protected override void OnEnable() => Show(open, UiText.Get(TextKeys.ShopNextLevel));

    private void Press(int row)
    {
        if (row >= items.Count) return;
        var item = items[row];
        string name = UiText.Get(TextKeys.ShopItem(item)), next = UiText.Get(TextKeys.ShopNextLevel);
        string line = Wardrobe.Take(item) switch
        {
            Wardrobe.Outcome.Bought => UiText.Format(TextKeys.ShopBought, name) + " " + next,
            Wardrobe.Outcome.Chosen => UiText.Format(TextKeys.ShopChosenLine, name) + " " + next,
            Wardrobe.Outcome.TooFewCoins => UiText.Get(TextKeys.ShopTooFew),
            _ => next,
        };
        Show(open, line);
    }

    /// <summary>Opens the tab of <paramref name="kind"/> with the store as it is; <paramref name="line"/> (if given) under the rows.</summary>
    public void Show(ShopKind kind, string? line)
    {
        open = kind;
        items = ShopCatalogue.Of(kind);
        int coins = Platform.Prefs.GetInt(PrefKeys.CoinCount, 0);
        if (coinsText != null) coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (line != null && noteText != null) noteText.Value = line;
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].TargetGraphic is { } g) g.Color = i == (int)kind ? TabOn : TabOff;
        }
        var chosen = Wardrobe.Chosen(kind);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool has = i < items.Count;
            row.Zone?.SetActive(has);
            if (!has) continue;
            var item = items[i];
            bool owned = Wardrobe.Owns(item);
            bool inUse = item == chosen;
            if (row.Look != null)
            {
                var sprite = LookSprite(kind);
                row.Look.Sprite = sprite == null ? null : new Sprite(sprite);
                row.Look.Color = Color.FromHex(item.Swatch);
            }
            if (row.Name != null) row.Name.Value = UiText.Get(TextKeys.ShopItem(item));
            if (row.ActionLabel != null) row.ActionLabel.Value = inUse ? UiText.Get(TextKeys.ShopChosen) : owned ? UiText.Get(TextKeys.ShopChoose) : item.Price.ToString(CultureInfo.InvariantCulture);
            row.PriceCoin?.SetActive(!owned);
            if (row.ActionBack != null) row.ActionBack.Color = inUse ? ChosenColour : owned ? ChooseColour : BuyColour;
            if (row.Action != null) row.Action.Interactable = owned || coins >= item.Price;
        }
    }
}
