using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;

namespace Brickwork.Bench;

/// <summary>
/// Where the render benchmark's game frame goes — the busiest moment of the largest level, reached as
/// <see cref="RenderBench"/> reaches it (<see cref="BusiestMoment"/>): each start-up phase of that run
/// from process start and the bot's play up to the moment, then each part of a frame with the GPU
/// finished at every boundary (glFinish), so a part's figure is what it costs rather than when its
/// work happens to be flushed. Finishing serialises the frame, so the parts add
/// up to more than an unprofiled frame; compare them with each other, not with the render benchmark.
/// </summary>
internal static class RenderProfile
{
    private const int Warmup = 120;
    private const int Measured = 300;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"render profile: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        var phases = new List<(string, double)>();
        var sw = Stopwatch.StartNew();
        double startAt = RenderBench.SinceProcessStart();
        double last = 0;
        void Phase(string name)
        {
            double now = sw.Elapsed.TotalMilliseconds;
            phases.Add((name, now - last));
            last = now;
        }

        // The picture the render benchmark measures, reached the same way.
        var (_, host) = BusiestMoment.Open(Phase);
        using var owned = host;
        host.StepFrame();
        double firstFrame = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up (ms from process start; runtime and assemblies before Main: {startAt * 1000:0.0})"));
        // Marks up to "sound" are start-up; then the bot's play (no drawing), then the first frame's parts.
        int frameMarks = phases.FindIndex(p => p.Item1 == "sound") + 1;
        int played = phases.FindIndex(p => p.Item1 == BusiestMoment.PlayMark);
        for (int i = 0; i < frameMarks; i++) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phases[i].Item1,-22}{phases[i].Item2,10:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {BusiestMoment.PlayMark,-22}{phases[played].Item2,10:0.0}"));
        for (int i = played + 1; i < phases.Count; i++) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame: {phases[i].Item1,-22}{phases[i].Item2,10:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"to the first frame",-22}{startAt * 1000 + firstFrame,10:0.0}"));

        // Frames: finish the GPU at every boundary.
        var totals = new Dictionary<string, double>();
        var order = new List<string>();
        var lap = new Stopwatch();
        host.Mark = name =>
        {
            glFinish();
            double t = lap.Elapsed.TotalMilliseconds;
            lap.Restart();
            if (!totals.TryAdd(name, t)) totals[name] += t;
            else order.Add(name);
        };
        for (int i = 0; i < Warmup; i++) { lap.Restart(); host.StepFrame(); }
        totals.Clear();
        order.Clear();
        int draws = 0;
        for (int i = 0; i < Measured; i++)
        {
            glFinish();
            lap.Restart();
            host.StepFrame();
            draws += host.Scene!.DrawCalls;
        }
        Console.WriteLine($"frame parts (ms, mean of {Measured}, GPU finished at each boundary)");
        double sum = 0;
        foreach (var name in order)
        {
            double ms = totals[name] / Measured;
            sum += ms;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-22}{ms,10:0.000}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"sum",-22}{sum,10:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  scene draw calls a frame: {draws / (double)Measured:0.0}"));
        // What painting the sprites costs once the code is compiled (start-up pays the compiling too).
        var paint = Stopwatch.StartNew();
        var pixels = SpriteAtlas.Paint();
        double painting = paint.Elapsed.TotalMilliseconds;
        paint.Restart();
        var loaded = SpriteAtlasCache.PaintOrLoad(SpriteAtlasCache.CachePath());
        double loading = paint.Elapsed.TotalMilliseconds;
        paint.Restart();
        new SpriteAtlas(loaded).Dispose();
        glFinish();
        double upload = paint.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sprites, compiled: painting {painting:0.0} ms on {Environment.ProcessorCount} processors, reading the cache {loading:0.0} ms, upload with mipmaps {upload:0.0} ms"));
        _ = pixels;
        return 0;
    }
}
