namespace Brickwork.Engine;

/// <summary>The outside-service clients, the settings store and the configuration of a world, set by the host.</summary>
public sealed class ServiceRegistry
{
    public GameConfig Config { get; set; } = new();

    /// <summary>The player's stored integers (<see cref="Prefs"/>); in memory until the host opens the data folder's file.</summary>
    public SettingsStore Settings { get; set; } = SettingsStore.InMemory();

    /// <summary>The one random generator (<see cref="Rng"/>); the host seeds it, else the clock does.</summary>
    public RandomSource Random { get; set; } = new(RandomSource.ClockSeed());

    private readonly List<IServiceTicker> tickers = new();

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

/// <summary>A service client that is given the main thread once a frame (unscaled seconds since the last).</summary>
public interface IServiceTicker
{
    void Tick(float unscaledDeltaTime);
}
