namespace Brickwork.Engine;

/// <summary>Gives a world the local clients of every outside service.</summary>
public static class LocalServices
{
    /// <summary>
    /// Installs the analytics client (its queue in <paramref name="dataFolder"/>) and the local ad
    /// network (configured from <see cref="ServiceRegistry.Config"/> when the game initialises it).
    /// Haptics and the social client are there from the start.
    /// </summary>
    public static void Install(World world, string dataFolder, Random? adRandom = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        (services.Analytics as IDisposable)?.Dispose();
        services.Analytics = new AnalyticsClient(dataFolder, world.Log);
        services.Ads = new AdMediationClient(world.Log, () => services.Config, adRandom);
    }
}
