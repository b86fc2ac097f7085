using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;
using Raylib_cs;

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

    /// <summary><c>render-profile [--size WxH] [--quality auto|high|medium|low|lowest]</c> (by default the window's default size, auto).</summary>
    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"render profile: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        var setup = RenderBench.Setup.Default;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size": setup = RenderBench.Setup.Parse(args[i + 1], "0", setup.Quality.ToString()); break;
                case "--quality": setup = setup with { Quality = Enum.Parse<RenderQuality.Choice>(args[i + 1], ignoreCase: true) }; break;
                default:
                    Console.Error.WriteLine($"render profile: unknown option {args[i]}");
                    return 2;
            }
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
        var (_, host) = BusiestMoment.Open(Phase, setup.Width, setup.Height, 0, setup.Quality);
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

        // Frames: finish the GPU at every boundary. Each part's processor time too (every thread's: software
        // GL draws on its own threads), which a busy machine stretches far less than the wall clock.
        var totals = new Dictionary<string, (double Wall, double Cpu)>();
        var order = new List<string>();
        var lap = new Stopwatch();
        var self = Process.GetCurrentProcess();
        double ProcessorMs()
        {
            self.Refresh();
            return self.TotalProcessorTime.TotalMilliseconds;
        }
        double cpuLap = 0;
        host.Mark = name =>
        {
            glFinish();
            double t = lap.Elapsed.TotalMilliseconds, c = ProcessorMs();
            lap.Restart();
            var was = totals.GetValueOrDefault(name);
            if (!totals.TryAdd(name, (t, c - cpuLap))) totals[name] = (was.Wall + t, was.Cpu + c - cpuLap);
            else order.Add(name);
            cpuLap = c;
        };
        for (int i = 0; i < Warmup; i++) { cpuLap = ProcessorMs(); lap.Restart(); host.StepFrame(); }
        totals.Clear();
        order.Clear();
        int draws = 0;
        var cpuFrom = self.TotalProcessorTime;
        for (int i = 0; i < Measured; i++)
        {
            glFinish();
            cpuLap = ProcessorMs();
            lap.Restart();
            host.StepFrame();
            draws += host.Scene!.DrawCalls;
        }
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds / Measured;
        var t = host.Scene!.Target;
        Console.WriteLine($"frame parts (ms, mean of {Measured}, GPU finished at each boundary; {setup.Width}x{setup.Height}, quality {t.Quality.Name}: scene {t.Width}x{t.Height}, {t.Samples} samples)");
        Console.WriteLine($"  {"",-22}{"wall",10}{"processor",12}");
        double sum = 0, cpuSum = 0;
        foreach (var name in order)
        {
            var (ms, c) = (totals[name].Wall / Measured, totals[name].Cpu / Measured);
            sum += ms;
            cpuSum += c;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-22}{ms,10:0.000}{c,12:0.0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"sum",-22}{sum,10:0.000}{cpuSum,12:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  scene draw calls a frame: {draws / (double)Measured:0.0}; processor time of all threads {cpu:0.0} ms a frame"));
        host.Mark = null;
        EmptyFrames(self);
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

    // The floor under any frame in this window: cleared and presented, nothing drawn; then the same with
    // one window-sized textured quad (what a full-window pass such as an upscale costs at the least).
    private static void EmptyFrames(Process self)
    {
        TimeSpan cpuFrom;
        double cpu;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var image = Raylib.GenImageColor(w / 2, h / 2, Raylib_cs.Color.SkyBlue);
        var half = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(half, TextureFilter.Bilinear);
        foreach (bool quad in (ReadOnlySpan<bool>)[false, true])
        {
            var times = new double[Measured];
            var sw = new Stopwatch();
            self.Refresh();
            cpuFrom = self.TotalProcessorTime;
            for (int i = -Warmup / 4; i < Measured; i++)
            {
                glFinish();
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                if (quad) Raylib.DrawTexturePro(half, new Rectangle(0, 0, half.Width, half.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
                Raylib.EndDrawing();
                glFinish();
                if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
            }
            self.Refresh();
            cpu = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds / (Measured + Warmup / 4);
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(quad ? "a half-size picture scaled onto the window" : "empty frame (clear and present)"),-44} median {times[Measured / 2]:0.000} ms, p95 {times[Measured * 95 / 100]:0.000} ms, processor {cpu:0.0} ms ({w}x{h})"));
        }
        Raylib.UnloadTexture(half);
    }
}
