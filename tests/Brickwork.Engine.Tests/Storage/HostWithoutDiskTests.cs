using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

// Alone: the test points the temporary folder of the whole process elsewhere for a moment.
[CollectionDefinition(nameof(HostWithoutDiskTests), DisableParallelization = true)]
public sealed class HostWithoutDiskCollection;

[Collection(nameof(HostWithoutDiskTests))]
public class HostWithoutDiskTests
{
    [Fact]
    public void AHostWithoutDisk_MakesNoFolder_KeepsSettingsInMemory_AndRepeatsItsSeed()
    {
        // A host on disk makes its data folder under the temporary folder: an empty one of our own
        // shows whether this host made anything there.
        using var temp = new TempFolder();
        var before = Environment.GetEnvironmentVariable("TMPDIR");
        Environment.SetEnvironmentVariable("TMPDIR", temp.Path);
        try
        {
            Assert.Equal(Path.GetFullPath(temp.Path + "/"), Path.GetFullPath(Path.GetTempPath()));
            using (var onDisk = new HeadlessHost()) Assert.NotEmpty(temp.Names()); // the check sees a folder being made
            foreach (var leftover in Directory.GetDirectories(temp.Path)) Directory.Delete(leftover, true);

            using var host = HeadlessHost.WithoutDisk(seed: 7);
            Assert.Equal("", host.DataDir);
            Assert.Null(host.World.Services.Settings.FilePath);
            Prefs.SetInt("NumLevel", 3);
            Assert.Equal(3, Prefs.GetInt("NumLevel"));
            Assert.Equal(HeadlessHost.InMemoryDeviceId, host.World.Services.DeviceId);
            var same = new RandomSource(7);
            Assert.Equal(same.Range(0, 1000), Rng.Range(0, 1000));
            host.RunFrames(3);
            Assert.Empty(temp.Names());
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", before);
        }
    }
}
