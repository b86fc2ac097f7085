using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Services;

namespace Brickwork.Game.Flow;

/// <summary>
/// Level content on the win panel: when it first shows, the level's coins go to the store through
/// <see cref="CanvasControl.CoinUp"/>; the "double the coins" control shows the rewarded ad, and only
/// its reward adds the coins a second time, after which the control stays where it was and says so.
/// Each payment is seen: coins fly from the card into the panel's coin counter, which counts up as
/// they land.
/// </summary>
internal sealed partial class WinCoins : Component
{
    public const string Placement = "DoubleCoins";

    /// <summary>How long one coin takes to fly, and how far apart they set off.</summary>
    public const float FlightSeconds = 0.6f, FlightGap = 0.08f;

    public int coins;
    public Text? earnedText;
    public Text? totalText;
    public Button? doubleButton;
    public Text? doubleLabel;

    /// <summary>The coins that fly, each from <see cref="flyFrom"/> to <see cref="flyTo"/> (anchor, position), hidden between flights.</summary>
    public UiRect[] flyers = [];
    public (Vector2 Anchor, Vector2 Position) flyFrom, flyTo;

    // The counter's texts as the coins of the last payment land, made when it is paid.
    private readonly string[] counts = new string[MaxFlyers + 1];
    private float flight = -1;
    private int landed;

    public const int MaxFlyers = 8;

    // What the "double the coins" control says (a TextKeys name), shown again in another language.
    private string labelKey = TextKeys.CoinsWaiting;
    private int labelVersion = -1;

    private bool paid;
    private bool doubled;
    private bool showing;
    private Action? reward;

    public bool Doubled => doubled;

    protected override void Awake() => reward = OnReward;

    protected override void OnEnable()
    {
        if (paid) return;
        paid = true;
        int before = Platform.Prefs.GetInt(PrefKeys.CoinCount, 0);
        CanvasControl.McThis.CoinUp(coins);
        Show(before);
    }

    protected override void Update()
    {
        Fly();
        if (labelVersion != UiText.Version) Say(labelKey);
        // The control follows the placement: pressable only while an ad is ready.
        if (doubleButton == null || doubled) return;
        bool ready = !showing && AdsHelper.Rewarded?.IsReady() == true;
        if (doubleButton.Interactable == ready) return;
        doubleButton.Interactable = ready;
        Say(ready ? TextKeys.CoinsDouble : TextKeys.CoinsWaiting);
    }

    private void Say(string key)
    {
        labelKey = key;
        labelVersion = UiText.Version;
        if (doubleLabel != null) doubleLabel.Value = UiText.Get(key);
    }

    /// <summary>The "double the coins" control.</summary>
    public void Double()
    {
        if (doubled || showing) return;
        var placement = AdsHelper.Rewarded;
        if (placement == null || !placement.Show(reward!)) return;
        showing = true;
        AnalyticsHelper.Inctance!.RewardedStarted(Placement);
    }

    private void OnReward()
    {
        showing = false;
        if (doubled) return;
        doubled = true;
        int before = CanvasControl.McThis.CoinCount;
        CanvasControl.McThis.CoinUp(coins);
        AnalyticsHelper.Inctance!.RewardedComplete(Placement);
        Show(before);
        // The control keeps its place on the card (no hole where it was) and says what it did.
        if (doubleButton != null) doubleButton.Interactable = false;
        Say(TextKeys.CoinsDoubled);
    }

    // The earned coins at once; the total as the coins fly into the counter from before.
    private void Show(int before)
    {
        int earned = doubled ? coins * 2 : coins;
        if (earnedText != null) earnedText.Value = "+" + earned.ToString(CultureInfo.InvariantCulture);
        int after = CanvasControl.McThis.CoinCount;
        int n = Math.Min(flyers.Length, MaxFlyers);
        for (int i = 0; i <= n; i++)
            counts[i] = (before + (long)(after - before) * i / Math.Max(1, n)).ToString(CultureInfo.InvariantCulture);
        landed = 0;
        flight = n > 0 ? 0 : -1;
        if (totalText != null) totalText.Value = counts[n > 0 ? 0 : n];
    }

    // Each coin on an arc from the card to the counter; the counter steps up as each one lands.
    private void Fly()
    {
        if (flight < 0) return;
        flight += Time.DeltaTime;
        int n = Math.Min(flyers.Length, MaxFlyers);
        int down = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (flight - i * FlightGap) / FlightSeconds;
            var coin = flyers[i];
            bool flying = t > 0 && t < 1;
            if (coin.GameObject.ActiveSelf != flying) coin.GameObject.SetActive(flying);
            if (t >= 1) down++;
            if (!flying) continue;
            float e = t * t * (3 - 2 * t);
            var anchor = Vector2.Lerp(flyFrom.Anchor, flyTo.Anchor, e);
            coin.SetAnchors(anchor, anchor);
            coin.AnchoredPosition = Vector2.Lerp(flyFrom.Position, flyTo.Position, e) + new Vector2(0, 160f * MathF.Sin(MathF.PI * t));
            coin.Scale = new Vector2(1f - 0.35f * t);
        }
        if (down != landed)
        {
            landed = down;
            if (totalText != null) totalText.Value = counts[down];
        }
        if (down == n) flight = -1;
    }

    /// <summary>The coins a level earns: more for a longer wall.</summary>
    public static int CoinsFor(int bricks) => 10 + 5 * Math.Max(0, bricks);
}
