using System.Diagnostics;
using Brickwork.Engine;

namespace Brickwork.Bench;

/// <summary>Measures one <see cref="World.Step"/> of the synthetic scene: median time and bytes allocated per frame.</summary>
public static class FrameBench
{
    public static int Run(int frames = 5000)
    {
        var world = SyntheticScene.CreateWorld(warmupFrames: 600);
        var samples = new long[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        double ns = samples[frames / 2] * 1e9 / Stopwatch.Frequency;
        double p95 = samples[(int)(frames * 0.95)] * 1e9 / Stopwatch.Frequency;
        Console.WriteLine($"frames={frames} objects={SyntheticScene.Objects} routines={world.Routines.Count} p95_ns={p95:0}");
        Console.WriteLine($"frame_ns={ns:0} frame_bytes={allocated / frames}");
        return 0;
    }
}
