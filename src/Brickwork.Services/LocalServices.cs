using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Storage;
using Brickwork.Services.Ads;
using Brickwork.Services.Analytics;
using Brickwork.Services.Navigation;

namespace Brickwork.Services;

/// <summary>Gives a world the local clients of every outside service.</summary>
public static class LocalServices
{
    /// <summary>
    /// Everything a run needs from its data folder and the outside world: the settings store, the
    /// random generator (<paramref name="seed"/>), the install id, and the local clients. The hosts'
    /// <see cref="ServiceInstaller"/> (see <see cref="Installer"/>); <paramref name="ads"/> is what the
    /// local ad network serves.
    /// </summary>
    public static void InstallAll(World world, string dataFolder, ulong seed, HouseAdCatalog ads)
    {
        DataFolderServices.Install(world, dataFolder, seed);
        Install(world, dataFolder, ads, new Random(unchecked((int)seed)));
    }

    /// <summary>
    /// What a replay runs on: the recorded stored keys in memory, the random generator
    /// (<paramref name="seed"/>), the install id as the data folder holds it (read, never made), an
    /// analytics client that queues and sends nothing (<see cref="ReplayAnalyticsClient"/>) and the
    /// local ad network. Nothing in <paramref name="dataFolder"/> is written: the replayed run was
    /// played before and is nobody's progress or play.
    /// </summary>
    public static void InstallReplay(World world, string dataFolder, ulong seed, HouseAdCatalog ads, IReadOnlyDictionary<string, int> stored)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(stored);
        var services = world.Services;
        var settings = SettingsStore.InMemory();
        foreach (var kv in stored) settings.SetInt(kv.Key, kv.Value);
        services.Settings = settings;
        services.Random = new RandomSource(seed);
        services.DeviceId = InstallId.Peek(dataFolder) ?? Guid.NewGuid().ToString("D");
        (services.Analytics as IDisposable)?.Dispose();
        services.Analytics = new ReplayAnalyticsClient(world.Log);
        InstallClients(world, ads, new Random(unchecked((int)seed)));
    }

    /// <summary>The hosts' hook: <see cref="InstallAll"/> with <paramref name="ads"/>.</summary>
    public static ServiceInstaller Installer(HouseAdCatalog ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        return (world, dataFolder, seed) => InstallAll(world, dataFolder, seed, ads);
    }

    /// <summary>
    /// Installs the analytics client (its queue in <paramref name="dataFolder"/>) and the local ad
    /// network (configured from <see cref="ServiceRegistry.Config"/> when the game initialises it).
    /// and the navigation-mesh builder. Haptics and the social client are there from the start.
    /// </summary>
    public static void Install(World world, string dataFolder, HouseAdCatalog ads, Random? adRandom = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        (services.Analytics as IDisposable)?.Dispose();
        services.Analytics = new AnalyticsClient(dataFolder, world.Log);
        InstallClients(world, ads, adRandom);
    }

    private static void InstallClients(World world, HouseAdCatalog ads, Random? adRandom)
    {
        var services = world.Services;
        services.Ads = new AdMediationClient(world.Log, ads, () => services.Config, adRandom);
        services.NavMesh = new GridNavMeshBuilder();
    }
}
