using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Services;

/// <summary>The outside-service clients, the settings store and the configuration of a world, set by the host.</summary>
public sealed class ServiceRegistry : IDisposable
{
    public GameConfig Config { get; set; } = new();

    /// <summary>The player's stored integers (<see cref="Prefs"/>); in memory until the host opens the data folder's file.</summary>
    public SettingsStore Settings { get; set; } = SettingsStore.InMemory();

    /// <summary>The one random generator (<see cref="Rng"/>); the host seeds it, else the clock does.</summary>
    public RandomSource Random { get; set; } = new(RandomSource.ClockSeed());

    private readonly List<IServiceTicker> tickers = new();
    private ISocialClient social;
    private IAdMediationClient? ads;

    public ServiceRegistry()
    {
        var s = new SocialClient();
        social = s;
        AddTicker(s);
    }

    /// <summary>The haptic service (a local one from the start: pulses are events).</summary>
    public IHaptics Haptics { get; set; } = new Haptics();

    /// <summary>The social platform client (a local one from the start; it ticks on the main thread).</summary>
    public ISocialClient Social
    {
        get => social;
        set => social = SwapTicker(social, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The analytics client; null until the host installs one (the executable builds the clients).</summary>
    public IAnalyticsClient? Analytics { get; set; }

    /// <summary>The ad mediation client; null until the host installs one (the executable builds the clients).</summary>
    public IAdMediationClient? Ads
    {
        get => ads;
        set => ads = SwapTicker(ads, value);
    }

    /// <summary>The navigation-mesh builder; null until the host installs one (the executable builds the clients).</summary>
    public INavMeshBuilder? NavMesh { get; set; }

    /// <summary>Notices the host posts for the player (<see cref="NoticeBoard"/>); the game shows them.</summary>
    public NoticeBoard Notices { get; } = new();

    /// <summary>Pictures of the world the window keeps in the data folder (<see cref="Services.Pictures"/>).</summary>
    public Pictures Pictures { get; } = new();

    /// <summary>The device's unique identifier string (the install id), set by the host.</summary>
    public string DeviceId { get; set; } = "";

    /// <summary>The host reports its window's state here; the social client turns it into the game's pause.</summary>
    public void ReportApplicationEvent(ApplicationEvent e)
    {
        switch (e)
        {
            case ApplicationEvent.Minimized: WindowMinimized = true; break;
            case ApplicationEvent.Restored: WindowMinimized = false; break;
            case ApplicationEvent.FocusLost: WindowUnfocused = true; break;
            case ApplicationEvent.FocusGained: WindowUnfocused = false; break;
        }
        if (social is SocialClient local) local.ReportApplicationEvent(e);
    }

    /// <summary>Whether the window was last reported minimised (a recording keeps it per frame: it stills the game).</summary>
    public bool WindowMinimized { get; private set; }

    /// <summary>Whether the window was last reported without the focus.</summary>
    public bool WindowUnfocused { get; private set; }

    private T SwapTicker<T>(T old, T value)
    {
        if (ReferenceEquals(old, value)) return value;
        if (old is IServiceTicker o) RemoveTicker(o);
        if (value is IServiceTicker n) AddTicker(n);
        return value;
    }

    /// <summary>Writes settings a failed save left in memory, and closes the clients that hold files or threads (the analytics queue and uploader).</summary>
    public void Dispose()
    {
        // Values a full disk kept in memory get one more chance before the run ends.
        Settings.TrySaveAgain();
        (Analytics as IDisposable)?.Dispose();
        (ads as IDisposable)?.Dispose();
    }

    /// <summary>Clients that deliver their events on the main thread hook in here.</summary>
    public void AddTicker(IServiceTicker ticker) => tickers.Add(ticker);

    public void RemoveTicker(IServiceTicker ticker) => tickers.Remove(ticker);

    /// <summary>Frame phase 8, after the delayed calls: clients deliver what arrived since the last frame.</summary>
    internal void Tick(World world)
    {
        for (int i = 0; i < tickers.Count; i++)
        {
            try { tickers[i].Tick(world.Clock.UnscaledDeltaTime); }
            catch (Exception e) { world.Log.Exception(e, null, "service " + tickers[i].GetType().Name); }
        }
    }
}
