using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;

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
        services.Ads = new AdMediationClient(world.Log, ads, () => services.Config, adRandom);
        services.NavMesh = new GridNavMeshBuilder();
    }
}
