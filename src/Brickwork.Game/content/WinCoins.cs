using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Game.Services;

namespace Brickwork.Game.Content;

/// <summary>
/// Level content on the win panel: when it first shows, the level's coins go to the store through
/// <see cref="CanvasControl.CoinUp"/>; the "double the coins" control shows the rewarded ad, and only
/// its reward adds the coins a second time.
/// </summary>
internal sealed class WinCoins : Component
{
    public const string Placement = "DoubleCoins";
    public const string ReadyLabel = "Watch an ad: double the coins";
    public const string WaitingLabel = "No ad ready yet…";

    public int coins;
    public Text? earnedText;
    public Text? totalText;
    public Button? doubleButton;
    public Text? doubleLabel;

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
        CanvasControl.McThis.CoinUp(coins);
        Show();
    }

    // The control follows the placement: pressable only while an ad is ready.
    protected override void Update()
    {
        if (doubleButton == null || doubled) return;
        bool ready = !showing && AdsHelper.Rewarded?.IsReady() == true;
        if (doubleButton.Interactable == ready) return;
        doubleButton.Interactable = ready;
        if (doubleLabel != null) doubleLabel.Value = ready ? ReadyLabel : WaitingLabel;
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
        CanvasControl.McThis.CoinUp(coins);
        AnalyticsHelper.Inctance!.RewardedComplete(Placement);
        Show();
        doubleButton?.GameObject.SetActive(false);
    }

    private void Show()
    {
        int earned = doubled ? coins * 2 : coins;
        if (earnedText != null) earnedText.Value = "+" + earned.ToString(CultureInfo.InvariantCulture);
        if (totalText != null) totalText.Value = "Total " + CanvasControl.McThis.CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coins a level earns: more for a longer wall.</summary>
    public static int CoinsFor(int bricks) => 10 + 5 * Math.Max(0, bricks);
}
