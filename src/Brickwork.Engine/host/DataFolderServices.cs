using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Host;

/// <summary>What every run takes from its data folder, whatever service clients it has.</summary>
public static class DataFolderServices
{
    /// <summary>
    /// The settings store (the data folder's file), the random generator (<paramref name="seed"/>) and
    /// the install id; the folder pictures are kept in. A <see cref="ServiceInstaller"/>.
    /// </summary>
    public static void Install(World world, string dataFolder, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        services.Settings = SettingsStore.Open(dataFolder, world.Log);
        services.Random = new RandomSource(seed);
        services.DeviceId = InstallId.LoadOrCreate(dataFolder, world.Log);
        services.Pictures.Folder = Path.Combine(Path.GetFullPath(dataFolder), Brickwork.Engine.Services.Pictures.FolderName);
    }
}
