namespace Brickwork.Engine;

/// <summary>Gives a world the local clients of every outside service.</summary>
public static class LocalServices
{
    /// <summary>
    /// Installs the analytics client (its queue in <paramref name="dataFolder"/>) and the local ad
    /// network (configured from <see cref="ServiceRegistry.Config"/> when the game initialises it).
    /// Haptics and the social client are there from the start.
    /// </summary>
    /// <summary>
    /// Everything a run needs from its data folder and the outside world: the settings store, the
    /// random generator (<paramref name="seed"/>), the install id, and the local clients.
    /// </summary>
    public static void InstallAll(World world, string dataFolder, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        services.Settings = SettingsStore.Open(dataFolder, world.Log);
        services.Random = new RandomSource(seed);
        services.DeviceId = InstallId.LoadOrCreate(dataFolder, world.Log);
        Install(world, dataFolder, new Random(unchecked((int)seed)));
    }

    public static void Install(World world, string dataFolder, Random? adRandom = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        (services.Analytics as IDisposable)?.Dispose();
        services.Analytics = new AnalyticsClient(dataFolder, world.Log);
        services.Ads = new AdMediationClient(world.Log, () => services.Config, adRandom);
        services.NavMesh = new GridNavMeshBuilder();
    }
}
