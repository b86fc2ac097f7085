/*
 * Simulates ad loading and display by turning each request into a queued event that a later
 * service tick raises. A load request finds or makes the unit for its format and id and starts a
 * timer; when the timer runs out, the network decides between a fill and a failure. Showing takes
 * the unit's loaded ad and puts up the single card, which stays until CloseAd succeeds. Tick
 * drives all timers and is the one place where subscribers are called, so a caller never gets an
 * event from inside its own Load, Show or Close call. Loads and banner fills need InitializeSdk to
 * have run first.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Services;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Ads;

/// <summary>
/// The desktop's ad mediation client: the façade the placements call and the events it raises, served by
/// a local network of house ads (<see cref="HouseAdNetwork"/>: fill, latency, failures). Its behaviour
/// comes from configuration (<see cref="AdNetworkSettings"/>, read when the SDK is initialised): load
/// latency, fill rate and injected load and display failures, so every path of the placements can
/// be reached on purpose. Time runs on the unscaled clock of the service tick, so a paused game
/// does not freeze an ad the player is looking at. Main thread only.
/// </summary>
public sealed class AdMediationClient : IAdMediationClient, IServiceTicker
{
    /// <summary>The name the local network gives in every ad info.</summary>
    public const string NetworkName = HouseAdNetwork.NetworkName;

    /// <summary>How long a banner waits to try again after no fill, and between two refreshes.</summary>
    public const float BannerRefreshSeconds = 30f;

    private enum Kind
    {
        SdkInitialized,
        Loaded,
        LoadFailed,
        Displayed,
        Clicked,
        RevenuePaid,
        Hidden,
        DisplayFailed,
        Reward,
    }

    /// <summary>
    /// The kind decides which fields are filled: a failed load has an error and no info, a failed
    /// display has both, and SdkInitialized has neither. Raise relies on this when it passes them
    /// on as non-null.
    /// </summary>
    private struct Pending
    {
        public Kind Kind;
        public AdFormat Format;
        public string Id;
        public AdInfo? Info;
        public AdError? Error;
    }

    /// <summary>
    /// The state of one format and id pair, made at its first load request and kept for the life of
    /// the client. Banners have no unit; they keep their own state.
    /// </summary>
    private sealed class Unit
    {
        public string Id = "";
        public AdFormat Format;
        /// <summary>
        /// Failed loads in a row: a fill sets it back to 0, and failed displays do not count.
        /// </summary>
        public int Failures;
        /// <summary>
        /// A count rather than a flag, because a unit may be asked to load again while an earlier
        /// load is still running.
        /// </summary>
        public int InFlight;
        /// <summary>
        /// The ad waiting to be shown, or null; Show takes it out, so one fill serves one show
        /// attempt that gets past the checks.
        /// </summary>
        public AdInfo? Loaded;
        public bool Showing;
        public int requests;
        public int loadsResolved;   // since the settings were last set, for Ads:FailLoads
        public int showsTried;      // likewise, for Ads:FailDisplays

        // One info per creative, made with the unit: a load that fills mid-level allocates nothing.
        public AdInfo[] Infos = [];

        /// <summary>
        /// The first match wins, so the order matters: a unit that is reloading while its card is
        /// up reads Showing, and one that retries after a failure reads Loading, not Failed.
        /// </summary>
        public AdUnitState State =>
            Showing ? AdUnitState.Showing
            : Loaded != null ? AdUnitState.Ready
            : InFlight > 0 ? AdUnitState.Loading
            : Failures > 0 ? AdUnitState.Failed
            : AdUnitState.NotLoaded;
    }

    /// <summary>
    /// A running load and its seconds left. Being a struct, it is copied out of the list, so Tick
    /// must store the changed copy back.
    /// </summary>
    private struct Load
    {
        public Unit Unit;
        public double Remaining;
    }

    private readonly Logger log;
    private readonly HouseAdNetwork network;
    private readonly Func<GameConfig> config;
    /// <summary>
    /// Events in the order they happened, held until Deliver raises them.
    /// </summary>
    private readonly List<Pending> events = new(8);
    private readonly List<Load> loads = new(8);
    private readonly List<Unit> units = new();
    private readonly List<HouseAdBanner> banners = new();
    private readonly HouseAdDebugger debugger = new();
    private readonly HashSet<string> warnedOnce = new(StringComparer.Ordinal);
    private string sdkKey = "";
    /// <summary>
    /// The card, its unit and its info are set together in Show and cleared together in CloseAd; a
    /// non-null card means the screen is taken, for both formats.
    /// </summary>
    private HouseAdCard? card;
    private Unit? cardUnit;
    private AdInfo? cardInfo;

    /// <param name="log">Where its warnings go.</param>
    /// <param name="catalog">What its cards and banners show and what a watched rewarded ad earns (the game's content).</param>
    /// <param name="config">Read when the SDK is initialised (the host may set the configuration after making the client).</param>
    /// <param name="random">Decides fills below a fill rate of 1; seeded by the host for repeatable runs.</param>
    public AdMediationClient(Logger log, HouseAdCatalog catalog, Func<GameConfig>? config = null, Random? random = null)
    {
        this.log = log;
        // Without a given generator the seed is fixed at 1, so the fill draws repeat from run to
        // run.
        network = new HouseAdNetwork(catalog, random ?? new Random(1));
        this.config = config ?? (() => new GameConfig());
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>
    /// True as soon as InitializeSdk returns, while the SdkInitialized event comes only with the
    /// next tick.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public string UserId { get; private set; } = "";

    /// <summary>Whether an SDK key was given (the key itself is never shown).</summary>
    public bool HasSdkKey => sdkKey.Length > 0;

    /// <summary>
    /// The network's behaviour, read from the configuration at initialisation. Setting it changes the
    /// behaviour from the next load or show on (its failure counts start again).
    /// </summary>
    public AdNetworkSettings Settings
    {
        get => network.Settings;
        set
        {
            network.Settings = value ?? throw new ArgumentNullException(nameof(value));
            // Both counts restart so that "the first n" is measured from now. Loads already
            // running keep their remaining time but are judged by the new settings, which are read
            // when they resolve.
            for (int i = 0; i < units.Count; i++) units[i].loadsResolved = units[i].showsTried = 0;
        }
    }

    public AdCard? ShowingCard => card;

    public IReadOnlyList<AdBanner> Banners => banners;

    public MediationDebugger Debugger => debugger;

    /// <summary>Load requests made so far, by format (the placements' reload schedule can be checked against it).</summary>
    public int LoadRequests(AdFormat format)
    {
        // Refused requests count too, since RequestLoad counts before it checks. Banners have no
        // units, so their format gives 0.
        int n = 0;
        for (int i = 0; i < units.Count; i++) if (units[i].Format == format) n += units[i].requests;
        return n;
    }

    public AdUnitState StateOf(AdFormat format, string adUnitId) => Find(format, adUnitId)?.State ?? AdUnitState.NotLoaded;

    // ---- initialisation -------------------------------------------------------------------------

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey ?? "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void InitializeSdk()
    {
        // Configuration is read at the first call only; a repeated call keeps the settings in
        // force, including any set by hand since, but still queues the event.
        if (!IsInitialized)
        {
            Settings = AdNetworkSettings.FromConfig(config(), log);
            if (sdkKey.Length == 0) log.Warning("Ads:SdkKey is not set; the local ad network serves its house ads anyway.");
        }
        IsInitialized = true;
        debugger.MarkInitialized();
        events.Add(new Pending { Kind = Kind.SdkInitialized, Id = "" });
    }

    // ---- banners --------------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        if (adUnitId.Length == 0) WarnOnce("A banner ad unit id is empty (Ads:AndroidBannerId is not set); no banner can load.");
        // Creating a banner under an id already in use replaces the old one, which keeps ids
        // unique in the list. The new timer takes the load time as set now and counts down only
        // once the SDK is initialised.
        var b = FindBanner(adUnitId);
        if (b != null) banners.Remove(b);
        b = new HouseAdBanner(adUnitId, position) { Timer = network.LoadSeconds };
        banners.Add(b);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var b = FindBanner(adUnitId);
        if (b == null) WarnOnce($"The banner \"{adUnitId}\" was given a colour before it was created.");
        else b.SetBackground(color);
    }

    public void ShowBanner(string adUnitId)
    {
        var b = FindBanner(adUnitId);
        if (b == null) WarnOnce($"The banner \"{adUnitId}\" was asked to show before it was created.");
        else b.SetShown(true);
    }

    public void HideBanner(string adUnitId)
    {
        // Hiding an unknown banner is ignored without a warning, unlike showing or colouring one.
        var b = FindBanner(adUnitId);
        if (b != null) b.SetShown(false);
    }

    // ---- full-screen ads ------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => RequestLoad(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => RequestLoad(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <summary>
    /// Leads to one Loaded or LoadFailed event per request: a refusal queues it here, an accepted
    /// load when its timer ends in Tick.
    /// </summary>
    private void RequestLoad(AdFormat format, string adUnitId)
    {
        adUnitId ??= "";
        // The unit is made before the checks, so that a refused request still shows in its request
        // and failure counts.
        var u = GetUnit(format, adUnitId);
        u.requests++;
        if (!IsInitialized)
        {
            // A refusal leaves loadsResolved alone, so it uses up none of the failures injected by
            // Ads:FailLoads.
            Fail(u, new AdError(AdErrorCode.NotInitialized, "The ad SDK is not initialised."));
            return;
        }
        if (adUnitId.Length == 0)
        {
            WarnOnce($"The {Describe(format)} ad unit id is empty (its setting is not configured); nothing can load.");
            Fail(u, new AdError(AdErrorCode.InvalidAdUnitId, "No ad unit id."));
            return;
        }
        // Paired with the decrement in Resolve; each entry in the loads list stands for one count
        // here. A load time of 0 still waits for the next tick.
        u.InFlight++;
        loads.Add(new Load { Unit = u, Remaining = network.LoadSeconds });
    }

    private void Resolve(Unit u)
    {
        u.InFlight--;
        // The count before this load is passed on: with Ads:FailLoads at 2, the loads that pass 0
        // and 1 fail, and the one that passes 2 goes on to the fill draw.
        var failure = network.LoadOutcome(u.loadsResolved++);
        if (failure != null)
        {
            Fail(u, failure);
            return;
        }
        u.Failures = 0;
        // The creative index comes from one rotation that all units and banners share, and it
        // picks the info made in advance for that creative.
        u.Loaded = u.Infos[network.NextCreativeIndex()];
        events.Add(new Pending { Kind = Kind.Loaded, Format = u.Format, Id = u.Id, Info = u.Loaded });
    }

    private void Fail(Unit u, AdError error)
    {
        // Only the failure count changes; an ad the unit already holds stays ready.
        u.Failures++;
        events.Add(new Pending { Kind = Kind.LoadFailed, Format = u.Format, Id = u.Id, Error = error });
    }

    private bool IsReady(AdFormat format, string adUnitId)
    {
        var u = Find(format, adUnitId);
        // A loaded ad is not ready while any card is on screen, because Show would refuse it then.
        return IsInitialized && u != null && u.Loaded != null && card == null;
    }

    /// <summary>
    /// Ends in a Displayed or a DisplayFailed event. The checks run from no ad, to screen taken, to
    /// injected failure, and only the last of these uses up the loaded ad.
    /// </summary>
    private void Show(AdFormat format, string adUnitId)
    {
        adUnitId ??= "";
        var u = Find(format, adUnitId);
        if (u == null || u.Loaded == null)
        {
            // With no ad loaded there is no info to report, so one is made for the handler; this
            // moves the creative rotation on by one.
            DisplayFailed(format, adUnitId, new AdError(AdErrorCode.NotReady, "No ad is loaded for this ad unit."), NewInfo(format, adUnitId));
            return;
        }
        if (card != null)
        {
            // The loaded ad is left in place and can be shown once the other card has closed.
            DisplayFailed(format, adUnitId, new AdError(AdErrorCode.AlreadyShowing, "Another ad is on screen."), u.Loaded);
            return;
        }
        var info = u.Loaded;
        // Taken before the outcome is known: after an injected display failure the unit is empty
        // and must load again. Only shows that get this far count towards Ads:FailDisplays.
        u.Loaded = null;
        var failure = network.ShowOutcome(u.showsTried++);
        if (failure != null)
        {
            DisplayFailed(format, adUnitId, failure, info);
            return;
        }
        u.Showing = true;
        // With the default settings a rewarded card plays max(5, 2) = 5 seconds and an
        // interstitial 2; both get 2 as the time after which they may close.
        card = new HouseAdCard(format, adUnitId, network.CreativeOf(info), Settings.CloseAfterSeconds, network.CardSeconds(format));
        cardUnit = u;
        cardInfo = info;
        events.Add(new Pending { Kind = Kind.Displayed, Format = format, Id = adUnitId, Info = info });
        // Queued after Displayed, so handlers learn of the revenue once they know the ad is up.
        if (format == AdFormat.Rewarded) events.Add(new Pending { Kind = Kind.RevenuePaid, Format = format, Id = adUnitId, Info = info });
    }

    private void DisplayFailed(AdFormat format, string adUnitId, AdError error, AdInfo info) =>
        events.Add(new Pending { Kind = Kind.DisplayFailed, Format = format, Id = adUnitId, Error = error, Info = info });

    /// <summary>
    /// Returns false and changes nothing when no card is up or the card may not close yet.
    /// </summary>
    public bool CloseAd()
    {
        if (card == null || !card.CanClose) return false;
        var c = card;
        var info = cardInfo!;
        // The screen is freed here, before the tick that raises Hidden, so a handler of that event
        // can already show the next ad.
        card = null;
        cardInfo = null;
        if (cardUnit != null) cardUnit.Showing = false;
        cardUnit = null;
        // The reward goes in ahead of Hidden, so a placement knows whether it was earned by the
        // time it hears that the ad is gone. A card closed before its end gives Hidden alone.
        if (c.Format == AdFormat.Rewarded && c.WatchedToEnd) events.Add(new Pending { Kind = Kind.Reward, Format = c.Format, Id = c.AdUnitId, Info = info });
        events.Add(new Pending { Kind = Kind.Hidden, Format = c.Format, Id = c.AdUnitId, Info = info });
        return true;
    }

    public void ClickAd()
    {
        // A click with no card up is ignored; otherwise the card stays open and only the event is
        // queued.
        if (card == null) return;
        events.Add(new Pending { Kind = Kind.Clicked, Format = card.Format, Id = card.AdUnitId, Info = cardInfo });
    }

    public void ShowMediationDebugger()
    {
        debugger.Show();
        // Fills the lines at once, so the panel does not wait for the next tick to show current
        // states.
        RefreshDebugger();
    }

    // ---- the service tick -----------------------------------------------------------------------

    /// <summary>Frame phase 8: loads resolve, cards and banners advance, then pending events are raised in order.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        double dt = unscaledDeltaTime;
        if (loads.Count > 0)
        {
            // Compacts the list in place, keeping its order: w is the next slot for a load still
            // running. With three loads of which the second ends, the third moves to slot 1, w
            // ends at 2 and one entry is cut off. Resolve only queues events and adds no loads, so
            // n stays right throughout.
            int w = 0;
            int n = loads.Count;
            for (int i = 0; i < n; i++)
            {
                var l = loads[i];
                l.Remaining -= dt;
                // The small tolerance keeps rounding in the summed frame times from delaying a
                // load by a frame.
                if (l.Remaining <= 1e-6) Resolve(l.Unit);
                else loads[w++] = l;
            }
            loads.RemoveRange(w, n - w);
        }
        // The card advances before events are delivered, so a card that a handler puts up in this
        // tick starts its clock in the next one.
        card?.Advance(unscaledDeltaTime);
        if (IsInitialized) StepBanners(dt);
        Deliver();
        if (Debugger.IsOpen) RefreshDebugger();
    }

    private void StepBanners(double dt)
    {
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            // A banner without an id never loads; CreateBanner has warned of it.
            if (b.AdUnitId.Length == 0) continue;
            b.Timer -= dt;
            if (b.Timer > 1e-6) continue;
            // Set before the fill draw, so a miss waits the full 30 seconds as well. Banner fills
            // queue no event.
            b.Timer = BannerRefreshSeconds;
            // A refresh that does not fill keeps the ad it has.
            if (!network.Fills()) continue;
            b.Fill(network.NextCreative());
        }
    }

    private void Deliver()
    {
        // Events raised by handlers (a reload after a failure) wait for the next frame.
        int n = events.Count;
        // Only the first n events are raised and removed; what handlers add lands behind them and
        // stays in the list. This also keeps a handler that reloads on each failure from looping
        // within one tick.
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var p = events[i];
            try
            {
                Raise(in p);
            }
            catch (Exception e)
            {
                // An exception from a handler is logged and the loop goes on, so the events behind
                // it are still raised and the batch is still removed.
                log.Exception(e, null, $"ad event {p.Kind} of {Describe(p.Format)} \"{p.Id}\"");
            }
        }
        events.RemoveRange(0, n);
    }

    private void Raise(in Pending p)
    {
        // Handled first because it belongs to no ad unit, and its format is merely the enum's
        // default.
        if (p.Kind == Kind.SdkInitialized)
        {
            SdkInitialized?.Invoke(new AdSdkConfiguration(true, UserId));
            return;
        }
        // Anything but an interstitial goes to the rewarded events, which holds because banners
        // queue none.
        bool inter = p.Format == AdFormat.Interstitial;
        switch (p.Kind)
        {
            case Kind.Loaded:
                if (inter) InterstitialLoaded?.Invoke(p.Id, p.Info!);
                else RewardedAdLoaded?.Invoke(p.Id, p.Info!);
                break;
            case Kind.LoadFailed:
                if (inter) InterstitialLoadFailed?.Invoke(p.Id, p.Error!);
                else RewardedAdLoadFailed?.Invoke(p.Id, p.Error!);
                break;
            case Kind.Displayed:
                if (inter) InterstitialDisplayed?.Invoke(p.Id, p.Info!);
                else RewardedAdDisplayed?.Invoke(p.Id, p.Info!);
                break;
            case Kind.Clicked:
                if (inter) InterstitialClicked?.Invoke(p.Id, p.Info!);
                else RewardedAdClicked?.Invoke(p.Id, p.Info!);
                break;
            case Kind.RevenuePaid:
                // No interstitial branch is needed here or for Reward: both kinds are queued for
                // rewarded cards only.
                RewardedAdRevenuePaid?.Invoke(p.Id, p.Info!);
                break;
            case Kind.Hidden:
                if (inter) InterstitialHidden?.Invoke(p.Id, p.Info!);
                else RewardedAdHidden?.Invoke(p.Id, p.Info!);
                break;
            case Kind.DisplayFailed:
                if (inter) InterstitialDisplayFailed?.Invoke(p.Id, p.Error!, p.Info!);
                else RewardedAdDisplayFailed?.Invoke(p.Id, p.Error!, p.Info!);
                break;
            case Kind.Reward:
                RewardedAdReceivedReward?.Invoke(p.Id, network.Reward, p.Info!);
                break;
        }
    }

    private void RefreshDebugger()
    {
        // Rebuilds the debugger's own list, banners first and then units. A banner that has not
        // filled reads as Loading, and its failure count is given as 0 because misses are not
        // counted.
        var list = debugger.Editable;
        list.Clear();
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            list.Add(new MediationDebuggerEntry(AdFormat.Banner, b.AdUnitId, b.IsLoaded ? (b.IsShown ? AdUnitState.Showing : AdUnitState.Ready) : AdUnitState.Loading, 0));
        }
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            list.Add(new MediationDebuggerEntry(u.Format, u.Id, u.State, u.Failures));
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    private Unit? Find(AdFormat format, string adUnitId)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            // Format and id must both match, so one id used for both formats has two separate
            // units.
            if (u.Format == format && string.Equals(u.Id, adUnitId, StringComparison.Ordinal)) return u;
        }
        return null;
    }

    /// <summary>
    /// Only RequestLoad makes units; state queries and shows go through Find and leave the list as
    /// it is.
    /// </summary>
    private Unit GetUnit(AdFormat format, string adUnitId)
    {
        var u = Find(format, adUnitId);
        if (u != null) return u;
        u = new Unit { Id = adUnitId, Format = format, Infos = new AdInfo[network.CreativeCount] };
        // Picks each creative by its index, so making a unit does not move the shared rotation.
        for (int i = 0; i < u.Infos.Length; i++) u.Infos[i] = network.InfoOf(format, adUnitId, i);
        units.Add(u);
        return u;
    }

    private HouseAdBanner? FindBanner(string adUnitId)
    {
        for (int i = 0; i < banners.Count; i++) if (string.Equals(banners[i].AdUnitId, adUnitId, StringComparison.Ordinal)) return banners[i];
        return null;
    }

    private AdInfo NewInfo(AdFormat format, string adUnitId) => network.NewInfo(format, adUnitId);

    private static string Describe(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    private void WarnOnce(string message)
    {
        // The whole text is the key, so a message that names a banner id is logged once for each
        // id.
        if (warnedOnce.Add(message)) log.Warning(message);
    }
}
