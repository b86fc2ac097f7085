/*
 * Checks that reading settings through Prefs and drawing random numbers through Rng allocate
 * nothing once warmed up.
 */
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
        void Reads()
        {
            for (int i = 0; i < 1000; i++)
            {
                sum += Prefs.GetInt("SoundOn", 1) + Prefs.GetInt("_tutor1") + (Prefs.HasKey("NumLevel") ? 1 : 0);
                sum += Rng.Range(0, 3) + (long)Rng.Range(0f, 1f) + (long)Rng.Value;
            }
        }

        Reads(); // warm up first, so that one-time JIT and type loading are not counted
        Assert.Equal(0, Allocations.Least(Reads));
        // SoundOn alone adds 1 in each round, so a positive sum shows that the reads returned
        // stored values.
        Assert.True(sum > 0);
    }
}
