/*
 * Times World.Step on synthetic scenes and prints the results to the console. Run measures several
 * combinations of scene parts, each in a new world, and then the default scene, whose allocations
 * it reports too.
 */
using System.Diagnostics;
using Brickwork.Engine;
using Brickwork.Testing;

namespace Brickwork.Bench;

/// <summary>Measures one <see cref="World.Step"/> of the synthetic scene: median time and bytes allocated per frame.</summary>
public static class FrameBench
{
    public static int Run(int frames = 5000)
    {
        // What each part adds, measured side by side in this run.
        foreach (var parts in new[] { SyntheticScene.Parts.Objects, SyntheticScene.Parts.Objects | SyntheticScene.Parts.Effects, SyntheticScene.Parts.Objects | SyntheticScene.Parts.Contacts, SyntheticScene.Parts.Objects | SyntheticScene.Parts.Clips, SyntheticScene.Parts.Contacts | SyntheticScene.Parts.Clips })
        {
            var (partNs, _) = Measure(SyntheticScene.CreateWorld(600, parts), frames);
            Console.WriteLine($"part={parts.ToString().Replace(", ", "+", StringComparison.Ordinal)} frame_ns={partNs:0}");
        }
        var world = SyntheticScene.CreateWorld(warmupFrames: 600);
        var (ns, bytes) = Measure(world, frames);
        Console.WriteLine($"frame_ns={ns:0} frame_bytes={bytes}");
        return 0;
    }

    /// <summary>
    /// Needs at least one frame, since the median lookup and the average both depend on it.
    /// </summary>
    private static (double ns, long bytes) Measure(World world, int frames)
    {
        var samples = new long[frames];
        // Read after the sample array is made, so that array is not counted; only the calling
        // thread's allocations are.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        // Takes the middle sample, so a few slow frames hardly matter, and converts ticks to
        // nanoseconds: 5 ticks at 10 MHz are 500 ns.
        double ns = samples[frames / 2] * 1e9 / Stopwatch.Frequency;
        return (ns, allocated / frames);
    }
}
