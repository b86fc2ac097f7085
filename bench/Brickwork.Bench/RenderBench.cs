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
    // Long enough for the quality to settle (from low, where auto starts on the processor, up two levels or down one: two judged windows a level).
    private const int Warmup = 240;
    private const int Measured = 600;
    private const int Runs = 5;

    // A run's children find its frame and sprite sheet through its environment: other runs on the
    // machine (another build's, another size's) write their own.
    internal const string RunFilesVariable = "BRICKWORK_BENCH_RUN";

    private static string RunFile(string name, string extension) =>
        Path.Combine(Path.GetTempPath(), $"brickwork-bench-{name}{Environment.GetEnvironmentVariable(RunFilesVariable)}.{extension}");

    internal static string SnapshotPath => RunFile("frame", "bin");

    /// <summary>What one line of the benchmark measures: the window's size, the wall's courses (0: the largest shipped level) and the quality asked for.</summary>
    internal sealed record Setup(int Width, int Height, int Courses, RenderQuality.Choice Quality)
    {
        /// <summary>The window's default size, the largest shipped level, auto.</summary>
        public static readonly Setup Default = new(WindowHost.PreferredWidth, WindowHost.PreferredHeight, 0, RenderQuality.Choice.Auto);

        public string[] Arguments => [$"{Width}x{Height}", Courses.ToString(CultureInfo.InvariantCulture), Quality.ToString().ToLowerInvariant()];

        public static Setup Parse(string size, string courses, string quality)
        {
            var wh = size.Split('x');
            return new Setup(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), int.Parse(courses, CultureInfo.InvariantCulture), Enum.Parse<RenderQuality.Choice>(quality, ignoreCase: true));
        }
    }

    /// <summary>
    /// <c>render [--size WxH[,WxH...]] [--courses N[,N...]] [--quality auto|high|medium|low|lowest] [--runs N]</c>:
    /// one block and line per size and height (by default 720x1280, the largest shipped level, auto).
    /// </summary>
    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"render benchmark: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        string sizes = $"{WindowHost.PreferredWidth}x{WindowHost.PreferredHeight}", heights = "0", quality = "auto";
        int runs = Runs;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size": sizes = args[i + 1]; break;
                case "--courses": heights = args[i + 1]; break;
                case "--quality": quality = args[i + 1]; break;
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"render benchmark: unknown option {args[i]}");
                    return 2;
            }
        }
        Environment.SetEnvironmentVariable(RunFilesVariable, "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var lines = new List<string>();
        try
        {
            foreach (var size in sizes.Split(','))
                foreach (var courses in heights.Split(','))
                    lines.Add(Measure(Setup.Parse(size, courses, quality), runs));
        }
        finally
        {
            File.Delete(SnapshotPath);
            File.Delete(SpriteSheet);
        }
        Console.WriteLine();
        foreach (var l in lines) Console.WriteLine(l);
        return 0;
    }

    private static string Measure(Setup setup, int runs)
    {
        // The first game run writes the frame for the bare program; it also warms the disk caches.
        WriteSnapshot(setup);
        var game = new List<Result>();
        var bare = new List<Result>();
        for (int i = 0; i < runs; i++)
        {
            // The game's run first: the bare program draws at the quality the game settled on.
            var g1 = Child("game", setup);
            game.Add(g1);
            bare.Add(Child("bare", setup with { Quality = g1.Quality }));
        }
        var g = Result.Median(game);
        var b = Result.Median(bare);
        Console.WriteLine($"{setup.Width}x{setup.Height}, {(setup.Courses == 0 ? "the largest shipped level" : setup.Courses + " courses")}, quality {setup.Quality.ToString().ToLowerInvariant()}");
        Console.WriteLine($"{"",-22}{"game",12}{"bare",12}{"ratio",10}");
        Row("frame median (ms)", g.FrameMedianMs, b.FrameMedianMs);
        Row("frame p95 (ms)", g.FrameP95Ms, b.FrameP95Ms);
        Row("processor (ms/frame)", g.CpuMs, b.CpuMs);
        Row("peak RSS (MiB)", g.PeakRssMiB, b.PeakRssMiB);
        string qualities = string.Join(",", game.Select(r => r.Quality.ToString().ToLowerInvariant()).Distinct());
        var line = string.Create(CultureInfo.InvariantCulture,
            $"size={setup.Width}x{setup.Height} courses={(setup.Courses == 0 ? "shipped" : setup.Courses.ToString(CultureInfo.InvariantCulture))} p95_ms={g.FrameP95Ms:0.00} quality={qualities} render_ratio={g.FrameMedianMs / b.FrameMedianMs:0.00} cpu_ratio={g.CpuMs / b.CpuMs:0.00} p95_ratio={g.FrameP95Ms / b.FrameP95Ms:0.00} game_ms={g.FrameMedianMs:0.00} bare_ms={b.FrameMedianMs:0.00} bare_p95_ms={b.FrameP95Ms:0.00} rss_ratio={g.PeakRssMiB / b.PeakRssMiB:0.00} game_rss_mib={g.PeakRssMiB:0.0} bare_rss_mib={b.PeakRssMiB:0.0} game_cpu_ms={g.CpuMs:0.0} bare_cpu_ms={b.CpuMs:0.0}");
        Console.WriteLine(line);
        return line;
    }

    /// <summary>The bare program's sprites: the game paints them in code, a bare program loads a picture.</summary>
    internal static string SpriteSheet => RunFile("sprites", "png");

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

    internal sealed record Result(double FrameMedianMs, double FrameP95Ms, double PeakRssMiB, RenderQuality.Choice Quality, double CpuMs)
    {
        public static Result Median(List<Result> rs)
        {
            static double M(IEnumerable<double> v)
            {
                var a = v.OrderBy(x => x).ToArray();
                return a[a.Length / 2];
            }
            return new Result(M(rs.Select(r => r.FrameMedianMs)), M(rs.Select(r => r.FrameP95Ms)), M(rs.Select(r => r.PeakRssMiB)), rs[0].Quality, M(rs.Select(r => r.CpuMs)));
        }
    }

    /// <summary>What the bare program prints once its first frame is presented.</summary>
    internal const string BarePresentedLine = "bare: first frame presented";

    /// <summary>The arguments that run this program's child <paramref name="which"/> again.</summary>
    internal static string[] ChildArguments(string which, Setup setup)
    {
        var entry = Environment.GetCommandLineArgs()[0];
        // Under "dotnet Brickwork.Bench.dll" the host needs the assembly again; the apphost does not.
        bool viaHost = Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        return viaHost ? [entry, "render-child", which, .. setup.Arguments] : ["render-child", which, .. setup.Arguments];
    }

    /// <summary>Plays to the busiest moment once and writes its frame for the bare program.</summary>
    internal static void WriteSnapshot(Setup setup)
    {
        WriteSpriteSheet();
        Child("snapshot", setup);
    }

    /// <summary>One child run: this program again, or the native executable <paramref name="native"/> of the bench (<see cref="MemoryBench"/>).</summary>
    internal static Result Child(string which, Setup setup, string? native = null)
    {
        var psi = new ProcessStartInfo(native ?? Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in native == null ? ChildArguments(which, setup) : ["render-child", which, .. setup.Arguments]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The {which} run printed no result: {output} {err.Result}");
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Result(D(1), D(2), D(3), Enum.Parse<RenderQuality.Choice>(f[4], ignoreCase: true), D(5));
    }

    /// <summary>One measured run in this process: "result median p95 rss quality".</summary>
    public static int RunChild(string which, Setup setup)
    {
        var frameTimes = new double[Measured];
        if (which == "bare-startup")
        {
            BareProgram.Run(SnapshotPath, setup, [], 0, () => Console.WriteLine(BarePresentedLine));
            return 0;
        }
        var quality = setup.Quality;
        double cpuMs;
        // BRICKWORK_BENCH_SMAPS=1: where the memory is after the measured frames, the window still open.
        Action? memory = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_SMAPS") == "1" ? () => MemoryParts.Print(which) : null;
        if (which == "bare") cpuMs = BareProgram.Run(SnapshotPath, setup, frameTimes, Warmup, () => { }, memory, memory == null ? null : MemoryParts.Phase);
        else (quality, cpuMs) = RunGame(setup, frameTimes, which == "snapshot", memory);
        var dump = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_TIMES");
        if (!string.IsNullOrEmpty(dump)) File.WriteAllLines(dump + "." + which, frameTimes.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
        Array.Sort(frameTimes);
        double median = frameTimes[Measured / 2];
        double p95 = frameTimes[(int)(Measured * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {median:0.0000} {p95:0.0000} {PeakRssMiB():0.00} {quality.ToString().ToLowerInvariant()} {cpuMs / Measured:0.0000}"));
        return 0;
    }

    /// <summary>Runs the game's frames; returns the quality it drew the measured ones at and the processor time of all the process's threads over them (ms).</summary>
    private static (RenderQuality.Choice Quality, double CpuMs) RunGame(Setup setup, double[] frameTimes, bool snapshot, Action? memory)
    {
        // BRICKWORK_BENCH_SMAPS=1 also follows the resident memory through the start-up phases.
        Action<string>? phases = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_SMAPS") == "1" ? MemoryParts.Phase : null;
        var (world, host) = BusiestMoment.Open(phases, setup.Width, setup.Height, setup.Courses, setup.Quality);
        // The first frame's own phases too: it makes the scene's targets and shadow maps.
        host.Mark = phases == null ? null : name => phases("first frame: " + name);
        using var owned = host;
        for (int i = 0; i < Warmup; i++)
        {
            host.StepFrame();
            // The pictures written say whether the moment paid for one (the win's comes after the cup).
            if (i == 0)
            {
                host.Mark = null;
                phases?.Invoke($"first frame ({host.Scene!.Target.Quality.Name}, {world.Services.Pictures.Version} pictures)");
            }
        }
        phases?.Invoke($"warm-up ({host.Scene!.Target.Quality.Name})");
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
        int stillLayers = host.Scene.StillLayerRenders;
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
        int changes = host.QualityControl.Changes;
        var self = Process.GetCurrentProcess();
        var cpuFrom = self.TotalProcessorTime;
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            host.StepFrame();
            frameTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds;
        foreach (var kv in parts) Console.Error.WriteLine($"  {kv.Key,-20} {kv.Value / Measured:0.000} ms");
        Console.Error.WriteLine($"allocated {(GC.GetAllocatedBytesForCurrentThread() - bytes) / Measured} bytes a frame, {GC.CollectionCount(0) - gen0} gen-0 collections");
        // The picture stands still: its shadow map must come from the cache every frame.
        int redrawn = host.Scene.StaticShadowRenders + host.Scene.DynamicShadowRenders - shadows;
        if (redrawn != 0) Console.Error.WriteLine($"render benchmark: the still frame drew its shadow casters {redrawn} times in {Measured} frames.");
        // And its still meshes from the still layer (where the target keeps one).
        int stillRedrawn = host.Scene.StillLayerRenders - stillLayers;
        if (stillRedrawn != 0) Console.Error.WriteLine($"render benchmark: the still frame drew its still layer {stillRedrawn} times in {Measured} frames.");
        Console.Error.WriteLine($"scene draw calls a frame: {host.Scene.DrawCalls}");
        if (host.QualityControl.Changes != changes) Console.Error.WriteLine($"render benchmark: the quality changed {host.QualityControl.Changes - changes} times in the measured frames.");
        var t = host.Scene.Target;
        Console.Error.WriteLine($"quality {t.Quality.Name}: scene {t.Width}x{t.Height}, {t.Samples} samples");
        memory?.Invoke();
        return (RenderQuality.ChoiceOf(host.QualityControl.Level), cpuMs);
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

