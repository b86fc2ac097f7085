using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class PerFrameReadAllocationTests
{
    [Fact]
    public void ReadingSettingsAndDrawingNumbers_AllocateNothing()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("SoundOn", 1);
        long sum = 0;
        // Warm up first, so that one-time JIT and type loading are not counted.
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                sum += Prefs.GetInt("SoundOn", 1) + Prefs.GetInt("_tutor1") + (Prefs.HasKey("NumLevel") ? 1 : 0);
                sum += Rng.Range(0, 3) + (long)Rng.Range(0f, 1f) + (long)Rng.Value;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1) Assert.Equal(0, allocated);
        }
        Assert.True(sum > 0);
    }
}
