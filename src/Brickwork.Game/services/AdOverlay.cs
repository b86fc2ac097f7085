/*
 * Mirrors an ad mediation client onto a canvas that outlives scene loads. Create finds or makes
 * the overlay for a client, and Build lays out the banner, card and debugger once, all hidden.
 * Follow then polls the client in each LateUpdate, shows or hides the three parts and refreshes
 * their contents. Presses go the other way, as ClickAd, CloseAd or Debugger.Close calls on the
 * client; the overlay hides nothing itself, but sees the changed state at its next poll. The
 * fields ending in Shown, with linesValid, remember what was last written, so a newly displayed
 * value needs its own check or reset there.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Services;

/// <summary>
/// Draws what the ad mediation client holds, on a canvas above every other: the banner strip at the
/// bottom centre, the full-screen card (interstitial or rewarded) with its close control, and the
/// mediation debugger's overlay with its close control. It follows the client in
/// <see cref="LateUpdate"/>, after the client's service tick, so a card shows in the frame it
/// appeared. The card and the debugger take every press while they are up, UI and collider alike. Texts are rebuilt only
/// when what they show changes.
/// </summary>
public sealed partial class AdOverlay : Component
{
    public const string ObjectName = "Ad overlay";

    /// <summary>Above every canvas of the game.</summary>
    public const int OverlaySortOrder = 30000;

    /// <summary>
    /// Create sets this straight after AddComponent and before Follow, which reads it. An overlay
    /// added by any other route would have no client and would fail at its first Follow.
    /// </summary>
    private IAdMediationClient client = null!;

    private GameObject banner = null!;
    private Panel bannerBack = null!;
    private Panel bannerCreative = null!;
    private Text bannerTitle = null!;
    private Text bannerBody = null!;
    /// <summary>
    /// The creative last written to the strip. It is kept while the banner is hidden, so the same
    /// creative coming back needs no rewriting.
    /// </summary>
    private HouseAd? bannerShown;

    private GameObject card = null!;
    private Panel cardCreative = null!;
    private Text cardBadge = null!;
    private Text cardTitle = null!;
    private Text cardBody = null!;
    private Text cardStatus = null!;
    private Image cardProgress = null!;
    private Button closeButton = null!;
    private Text closeLabel = null!;
    private AdCard? cardShown;
    /// <summary>
    /// −1 means nothing has been written for this card yet. Zero cannot serve as that mark, because
    /// it is a real state: the card may be closed.
    /// </summary>
    private int closeSecondsShown = -1;
    private int rewardSecondsShown = -1;

    private GameObject debugger = null!;
    private Text debuggerLines = null!;
    private readonly List<MediationDebuggerEntry> linesShown = new();
    /// <summary>
    /// Needed beside the list because an empty list is also a valid thing to show: without this
    /// flag, opening the debugger with no ad units would compare equal and its text would never be
    /// written.
    /// </summary>
    private bool linesValid;
    private readonly StringBuilder builder = new();

    /// <summary>The client it draws.</summary>
    public IAdMediationClient Client => client;

    /// <summary>The full-screen card's close control (the UI routes the player's press to it).</summary>
    public Button CloseButton => closeButton;

    public GameObject BannerObject => banner;
    public GameObject CardObject => card;
    public GameObject DebuggerObject => debugger;

    /// <summary>The overlay of <paramref name="client"/> in this world, made (and kept across scene loads) the first time.</summary>
    public static AdOverlay Create(World world, IAdMediationClient client)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(client);
        var persistent = world.PersistentScene;
        // Only roots of the persistent scene are searched, so the overlay has to stay a root
        // object to be found again. The match is on the very same client object: a second client
        // gets an overlay of its own.
        for (int i = 0; i < persistent.RootCount; i++)
        {
            var existing = persistent.GetRoot(i).GetComponent<AdOverlay>();
            if (existing != null && existing.client == client) return existing;
        }
        var root = new GameObject(world, ObjectName, null);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlaySortOrder;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.client = client;
        overlay.Build();
        // Brings the new overlay in line with the client at once, so a banner or card already up
        // does not wait for the first LateUpdate.
        overlay.Follow();
        return overlay;
    }

    private void Build()
    {
        var root = GameObject;

        // Banner: a strip of the phone banner's shape along the bottom edge.
        banner = Node("Banner", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1080, 170), Vector2.Zero);
        bannerBack = banner.AddComponent<Panel>();
        bannerBack.RaycastTarget = false;
        var bc = Node("Creative", banner, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-24, -24), Vector2.Zero);
        bannerCreative = bc.AddComponent<Panel>();
        bannerCreative.CornerRadius = 20;
        bannerTitle = Label(bc, "Title", new Vector2(0.04f, 0.45f), new Vector2(0.86f, 1), 54, TextAlign.Left);
        bannerBody = Label(bc, "Body", new Vector2(0.04f, 0.08f), new Vector2(0.86f, 0.45f), 32, TextAlign.Left);
        var badge = Label(bc, "Badge", new Vector2(0.86f, 0), new Vector2(1, 1), 34, TextAlign.Center);
        badge.Value = UiText.Get(TextKeys.AdBadge);
        // FollowBanner never touches the badge, unlike the card's badge, so its text is set here
        // and its key is left with it in a LocalText.
        badge.GameObject.AddComponent(new LocalText { Key = TextKeys.AdBadge });

        // Card: an opaque backdrop that takes every press (and keeps the pointer from the world's
        // colliders), the creative (pressing it is the ad's click) and the close control just above
        // the creative's top right corner, clear of the game's corner controls under the card.
        card = Node("Card", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        card.AddComponent<Panel>().Color = new Color(0.05f, 0.05f, 0.07f);
        card.AddComponent<PointerBlocker>();
        var cc = Node("Creative", card, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(900, 1300), new Vector2(0, -40));
        cardCreative = cc.AddComponent<Panel>();
        cardCreative.CornerRadius = 48;
        var ccButton = cc.AddComponent<Button>();
        ccButton.OnClick.AddListener(() => client.ClickAd());
        cardBadge = Label(cc, "Badge", new Vector2(0.06f, 0.9f), new Vector2(0.94f, 0.97f), 40, TextAlign.Left);
        cardTitle = Label(cc, "Title", new Vector2(0.06f, 0.55f), new Vector2(0.94f, 0.8f), 92, TextAlign.Center);
        cardBody = Label(cc, "Body", new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.55f), 50, TextAlign.Center);
        cardStatus = Label(cc, "Status", new Vector2(0.06f, 0.12f), new Vector2(0.94f, 0.2f), 44, TextAlign.Center);
        var track = Node("Progress track", cc, new Vector2(0.06f, 0.06f), new Vector2(0.94f, 0.06f), new Vector2(0.5f), new Vector2(0, 18), Vector2.Zero);
        var trackPanel = track.AddComponent<Panel>();
        trackPanel.Color = new Color(1, 1, 1, 0.3f);
        trackPanel.CornerRadius = 9;
        // Neither the track nor its fill takes presses, so the bar does not get in the way of the
        // creative's button that it lies on.
        trackPanel.RaycastTarget = false;
        var fill = Node("Progress", track, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cardProgress = fill.AddComponent<Image>();
        cardProgress.FillMethod = FillMethod.Horizontal;
        cardProgress.RaycastTarget = false;

        // Placed from the creative's numbers: that is 900 by 1300 centred at (0, −40), so its
        // right edge is at 450 and its top at −40 + 650 = 610. With its pivot at its own bottom
        // right corner, the control at (450, 630) lines up with that edge and sits 20 above the
        // top. Resizing or moving the creative means working this position out again.
        var close = Node("Close", card, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1, 0), new Vector2(190, 120), new Vector2(450, 630));
        var closePanel = close.AddComponent<Panel>();
        closePanel.Color = new Color(0.2f, 0.2f, 0.22f);
        closePanel.CornerRadius = 60;
        closeButton = close.AddComponent<Button>();
        // A dark control: hovering lightens it and pressing darkens it, so both show.
        closeButton.HoverColor = new Color(1.9f, 1.9f, 1.9f);
        closeButton.PressedColor = new Color(0.55f, 0.55f, 0.55f);
        // Only asks the client to close. The card stays up until ShowingCard no longer returns it,
        // which FollowCard then notices.
        closeButton.OnClick.AddListener(() => client.CloseAd());
        closeLabel = Label(close, "Label", Vector2.Zero, Vector2.One, 44, TextAlign.Center);

        // Debugger: every ad unit with its state, over everything.
        debugger = Node("Mediation debugger", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        debugger.AddComponent<Panel>().Color = new Color(0.06f, 0.07f, 0.1f, 0.96f);
        debugger.AddComponent<PointerBlocker>();
        var header = Label(debugger, "Header", new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.97f), 64, TextAlign.Left);
        header.Value = "Mediation debugger";
        debuggerLines = Label(debugger, "Lines", new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.88f), 40, TextAlign.TopLeft);
        var dclose = Node("Close", debugger, new Vector2(0.5f, 0.05f), new Vector2(0.5f, 0.05f), new Vector2(0.5f, 0), new Vector2(400, 130), Vector2.Zero);
        var dpanel = dclose.AddComponent<Panel>();
        dpanel.Color = new Color(0.3f, 0.35f, 0.45f);
        dpanel.CornerRadius = 30;
        dclose.AddComponent<Button>().OnClick.AddListener(() => client.Debugger.Close());
        Label(dclose, "Label", Vector2.Zero, Vector2.One, 48, TextAlign.Center).Value = "Close";

        banner.SetActive(false);
        card.SetActive(false);
        debugger.SetActive(false);
    }

    /// <summary>
    /// With both anchors at one point, sizeDelta is the node's size; with anchors apart, it is
    /// added to the span between them. The banner's creative spans its 1080 by 170 parent with
    /// (−24, −24), so it comes out at 1056 by 146, a margin of 12 on each side.
    /// </summary>
    private static GameObject Node(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// The zero size delta makes the label fill its anchor rectangle exactly, so the anchors are
    /// fractions of the parent: 0.04 to 0.86 covers 82% of its width. The caller sets the words.
    /// </summary>
    private static Text Label(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float size, TextAlign align)
    {
        var go = Node(name, parent, anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var t = go.AddComponent<Text>();
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Color.White;
        return t;
    }

    /// <summary>Frame phase 10: the overlay shows what the client holds now.</summary>
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        FollowBanner();
        FollowCard();
        FollowDebugger();
    }

    private void FollowBanner()
    {
        // The first visible bottom-centre banner wins; banners at other positions are passed over,
        // and none found hides the strip.
        AdBanner? visible = null;
        var banners = client.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            if (banners[i].IsVisible && banners[i].Position == BannerPosition.BottomCenter) { visible = banners[i]; break; }
        }
        SetActive(banner, visible != null);
        if (visible == null) return;
        // Written on every poll, outside the creative check, because the background can change
        // while the creative stays the same.
        bannerBack.Color = visible.BackgroundColor;
        if (visible.Creative != bannerShown && visible.Creative != null)
        {
            bannerShown = visible.Creative;
            bannerCreative.Color = bannerShown.Accent;
            bannerTitle.Value = bannerShown.Title;
            // The strip has room for one line: a body written in two lines for the card runs on here.
            bannerBody.Value = bannerShown.OneLineBody;
        }
    }

    private void FollowCard()
    {
        var c = client.ShowingCard;
        SetActive(card, c != null);
        if (c == null)
        {
            // Forgetting the card here makes the next one go through the full set-up below, even
            // if it is the same object shown again.
            cardShown = null;
            return;
        }
        if (c != cardShown)
        {
            cardShown = c;
            // Forces both countdowns to be written for the new card, even where its first number
            // equals the last one of the card before.
            closeSecondsShown = rewardSecondsShown = -1;
            cardCreative.Color = c.Creative.Accent;
            cardTitle.Value = c.Creative.Title;
            cardBody.Value = c.Creative.Body;
            cardBadge.Value = UiText.Get(c.Format == AdFormat.Rewarded ? TextKeys.AdCardRewarded : TextKeys.AdCard);
            // The status is filled in below for rewarded cards only, so without this an
            // interstitial following one would keep its reward message.
            cardStatus.Value = "";
        }
        cardProgress.FillAmount = c.Progress;
        closeButton.Interactable = c.CanClose;
        // Rounded up, so 4.2 s left reads 5 and the last part of a second still reads 1. The label
        // is therefore rewritten about once a second, not every frame.
        int closeIn = c.CanClose ? 0 : (int)MathF.Ceiling(c.SecondsUntilClose);
        if (closeIn != closeSecondsShown)
        {
            closeSecondsShown = closeIn;
            closeLabel.Value = closeIn == 0 ? UiText.Get(TextKeys.AdClose) : closeIn.ToString(CultureInfo.InvariantCulture);
        }
        if (c.Format == AdFormat.Rewarded)
        {
            // WatchedToEnd, not the clock, decides that the reward is earned. Until then the rest
            // is rounded up: 30 s long with 12.4 s gone leaves 17.6 and shows 18.
            int rewardIn = c.WatchedToEnd ? 0 : (int)MathF.Ceiling(c.Duration - c.Elapsed);
            if (rewardIn != rewardSecondsShown)
            {
                rewardSecondsShown = rewardIn;
                cardStatus.Value = rewardIn == 0 ? UiText.Get(TextKeys.AdRewardEarned) : UiText.Format(TextKeys.AdRewardIn, rewardIn);
            }
        }
    }

    private void FollowDebugger()
    {
        var d = client.Debugger;
        SetActive(debugger, d.IsOpen);
        if (!d.IsOpen)
        {
            // Closing drops the cached text, so each opening rebuilds it, including the SDK line,
            // which Same does not compare.
            linesValid = false;
            return;
        }
        var entries = d.Entries;
        if (linesValid && Same(entries)) return;
        linesShown.Clear();
        // The entries are copied, not the list kept: if the client updated its list in place, a
        // kept reference would be compared with itself and no change would be seen.
        for (int i = 0; i < entries.Count; i++) linesShown.Add(entries[i]);
        linesValid = true;
        builder.Clear();
        builder.Append("SDK initialised: ").Append(d.SdkInitialized ? "yes" : "no").Append('\n');
        if (entries.Count == 0) builder.Append("No ad units yet.");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            builder.Append(e.Format).Append("  ").Append(e.AdUnitId.Length == 0 ? "(no ad unit id)" : e.AdUnitId)
                .Append("  ").Append(e.State);
            if (e.Format != AdFormat.Banner) builder.Append("  retries ").Append(e.RetryCount.ToString(CultureInfo.InvariantCulture));
            builder.Append('\n');
        }
        debuggerLines.Value = builder.ToString();
    }

    /// <summary>
    /// Compares position by position, so the same entries in another order count as a change and
    /// the text is rebuilt in the new order.
    /// </summary>
    private bool Same(IReadOnlyList<MediationDebuggerEntry> entries)
    {
        if (entries.Count != linesShown.Count) return false;
        for (int i = 0; i < entries.Count; i++) if (entries[i] != linesShown[i]) return false;
        return true;
    }

    /// <summary>
    /// Follow comes through here every frame, so SetActive is called only on a real change of
    /// state.
    /// </summary>
    private static void SetActive(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}
