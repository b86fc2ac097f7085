/*
 * Runs a host that has no data folder and checks that settings, device id and random numbers work
 * from memory alone.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class HostWithoutDiskTests
{
    [Fact]
    public void AHostWithoutDisk_MakesNoFolder_KeepsSettingsInMemory_AndRepeatsItsSeed()
    {
        using var host = HeadlessHost.WithoutDisk(seed: 7);
        Assert.Equal("", host.DataDir);
        Assert.Null(host.World.Services.Settings.FilePath);
        Prefs.SetInt("NumLevel", 3);
        Assert.Equal(3, Prefs.GetInt("NumLevel"));
        Assert.Equal(HeadlessHost.InMemoryDeviceId, host.World.Services.DeviceId);
        var same = new RandomSource(7);
        // The first draws agree only if starting the host has taken nothing from the generator.
        Assert.Equal(same.Range(0, 1000), Rng.Range(0, 1000));
        // No assertion follows: the frames pass by not throwing.
        host.RunFrames(3);
    }
}
