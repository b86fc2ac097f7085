using System.Diagnostics;
using Brickwork.Game.Content.Sound;

namespace Brickwork.Bench;

/// <summary>
/// Start-up cost of the synthesised sounds: the first read of <see cref="SoundLibrary.Shared"/> in a fresh
/// process (JIT included, as at a real launch), then the median of warm rebuilds.
/// </summary>
public static class SoundBench
{
    public static int Run(int rebuilds = 9)
    {
        long t0 = Stopwatch.GetTimestamp();
        var library = SoundLibrary.Shared;
        double coldMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long samples = 0;
        foreach (var clip in library.AllClips()) samples += clip.Samples.Length;

        var warm = new double[rebuilds];
        for (int i = 0; i < rebuilds; i++) warm[i] = SoundLibrary.Build().BuildTime.TotalMilliseconds;
        Array.Sort(warm);

        long s0 = Stopwatch.GetTimestamp();
        SoundSynth.Music();
        double musicMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;

        Console.WriteLine($"clips={library.AllClips().Count} seconds_of_audio={samples / 44100.0:0.0} cores={Environment.ProcessorCount}");
        Console.WriteLine($"cold_first_build_ms={coldMs:0} warm_build_median_ms={warm[rebuilds / 2]:0} music_alone_ms={musicMs:0}");
        return 0;
    }
}
