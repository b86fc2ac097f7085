using System.Diagnostics;
using System.Globalization;
using Brickwork.Desktop.Backend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Bench;

/// <summary>
/// The render benchmark: the busiest moment of the largest shipped level (<see cref="BusiestMoment"/>)
/// in the game's window against a bare Raylib-cs program drawing the same frame with the same work
/// (<see cref="BareProgram"/>, from a <see cref="FrameSnapshot"/> the game writes), each in its own
/// process (peak memory is per process), alternated so that a slow moment of the machine hits both.
/// Prints both side by side, then one line of ratios (game ÷ bare).
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 120;
    private const int Measured = 600;
    private const int Runs = 5;

    internal static string SnapshotPath => Path.Combine(Path.GetTempPath(), "brickwork-bench-frame.bin");

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"render benchmark: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        // The first game run writes the frame for the bare program; it also warms the disk caches.
        WriteSnapshot();
        var game = new List<Result>();
        var bare = new List<Result>();
        for (int i = 0; i < Runs; i++)
        {
            bare.Add(Child("bare"));
            game.Add(Child("game"));
        }
        var g = Result.Median(game);
        var b = Result.Median(bare);
        Console.WriteLine($"{"",-22}{"game",12}{"bare",12}{"ratio",10}");
        Row("frame median (ms)", g.FrameMedianMs, b.FrameMedianMs);
        Row("frame p95 (ms)", g.FrameP95Ms, b.FrameP95Ms);
        Row("peak RSS (MiB)", g.PeakRssMiB, b.PeakRssMiB);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render_ratio={g.FrameMedianMs / b.FrameMedianMs:0.00} p95_ratio={g.FrameP95Ms / b.FrameP95Ms:0.00} game_ms={g.FrameMedianMs:0.00} bare_ms={b.FrameMedianMs:0.00} game_p95_ms={g.FrameP95Ms:0.00} bare_p95_ms={b.FrameP95Ms:0.00} rss_ratio={g.PeakRssMiB / b.PeakRssMiB:0.00} game_rss_mib={g.PeakRssMiB:0.0} bare_rss_mib={b.PeakRssMiB:0.0}"));
        return 0;
    }

    /// <summary>The bare program's sprites: the game paints them in code, a bare program loads a picture.</summary>
    internal static string SpriteSheet => Path.Combine(Path.GetTempPath(), "brickwork-bench-sprites.png");

    private static unsafe void WriteSpriteSheet()
    {
        var pixels = SpriteAtlas.Paint();
        fixed (RlColor* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = SpriteAtlas.Width, Height = SpriteAtlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, SpriteSheet)) throw new IOException($"The bare program's sprite sheet could not be written to \"{SpriteSheet}\".");
        }
    }

    private static void Row(string what, double game, double bare) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-22}{game,12:0.000}{bare,12:0.000}{game / bare,10:0.00}"));

    private sealed record Result(double FrameMedianMs, double FrameP95Ms, double PeakRssMiB)
    {
        public static Result Median(List<Result> rs)
        {
            static double M(IEnumerable<double> v)
            {
                var a = v.OrderBy(x => x).ToArray();
                return a[a.Length / 2];
            }
            return new Result(M(rs.Select(r => r.FrameMedianMs)), M(rs.Select(r => r.FrameP95Ms)), M(rs.Select(r => r.PeakRssMiB)));
        }
    }

    /// <summary>What the bare program prints once its first frame is presented.</summary>
    internal const string BarePresentedLine = "bare: first frame presented";

    /// <summary>The arguments that run this program's child <paramref name="which"/> again.</summary>
    internal static string[] ChildArguments(string which)
    {
        var entry = Environment.GetCommandLineArgs()[0];
        // Under "dotnet Brickwork.Bench.dll" the host needs the assembly again; the apphost does not.
        bool viaHost = Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        return viaHost ? [entry, "render-child", which] : ["render-child", which];
    }

    /// <summary>Plays to the busiest moment once and writes its frame for the bare program.</summary>
    internal static void WriteSnapshot()
    {
        WriteSpriteSheet();
        Child("snapshot");
    }

    private static Result Child(string which)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in ChildArguments(which)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The {which} run printed no result: {output} {err.Result}");
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Result(D(1), D(2), D(3));
    }

    /// <summary>One measured run in this process: "result median p95 rss".</summary>
    public static int RunChild(string which)
    {
        var frameTimes = new double[Measured];
        if (which == "bare-startup")
        {
            BareProgram.Run(SnapshotPath, [], 0, () => Console.WriteLine(BarePresentedLine));
            return 0;
        }
        if (which == "bare") BareProgram.Run(SnapshotPath, frameTimes, Warmup, () => { });
        else RunGame(frameTimes, which == "snapshot");
        var dump = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_TIMES");
        if (!string.IsNullOrEmpty(dump)) File.WriteAllLines(dump + "." + which, frameTimes.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
        Array.Sort(frameTimes);
        double median = frameTimes[Measured / 2];
        double p95 = frameTimes[(int)(Measured * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {median:0.0000} {p95:0.0000} {PeakRssMiB():0.00}"));
        return 0;
    }

    private static void RunGame(double[] frameTimes, bool snapshot)
    {
        var (world, host) = BusiestMoment.Open();
        using var owned = host;
        for (int i = 0; i < Warmup; i++) host.StepFrame();
        if (snapshot)
        {
            var frame = FrameSnapshot.Capture(world, host);
            frame.Write(SnapshotPath);
            int instances = 0;
            foreach (var g in frame.Groups) instances += g.Instances.Count;
            Console.Error.WriteLine($"frame: {frame.Meshes.Count} meshes, {frame.Groups.Count} groups, {instances} renderers, {frame.Particles.Count} particles, {frame.UiDraws.Count} interface draws of {frame.UiPositions.Count} vertices");
        }
        var shot = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) host.StepFrame(shot);
        int shadows = host.Scene!.StaticShadowRenders + host.Scene.DynamicShadowRenders;
        var sw = new Stopwatch();
        // A child run by hand can say where its frames go (BRICKWORK_BENCH_PARTS=1, on standard error),
        // write its frame times (BRICKWORK_BENCH_TIMES=file) and a picture (BRICKWORK_BENCH_SHOT=png).
        var parts = new Dictionary<string, double>();
        if (Environment.GetEnvironmentVariable("BRICKWORK_BENCH_PARTS") == "1")
        {
            double last = 0;
            host.BeforeFrame += _ => last = sw.Elapsed.TotalMilliseconds;
            host.Mark = name =>
            {
                double now = sw.Elapsed.TotalMilliseconds;
                parts[name] = parts.GetValueOrDefault(name) + now - last;
                last = now;
            };
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            host.StepFrame();
            frameTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        foreach (var kv in parts) Console.Error.WriteLine($"  {kv.Key,-20} {kv.Value / Measured:0.000} ms");
        Console.Error.WriteLine($"allocated {(GC.GetAllocatedBytesForCurrentThread() - bytes) / Measured} bytes a frame, {GC.CollectionCount(0) - gen0} gen-0 collections");
        // The picture stands still: its shadow map must come from the cache every frame.
        int redrawn = host.Scene.StaticShadowRenders + host.Scene.DynamicShadowRenders - shadows;
        if (redrawn != 0) Console.Error.WriteLine($"render benchmark: the still frame drew its shadow casters {redrawn} times in {Measured} frames.");
        Console.Error.WriteLine($"scene draw calls a frame: {host.Scene.DrawCalls}");
    }

    internal static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static double PeakRssMiB()
    {
        foreach (var l in File.ReadLines("/proc/self/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}

