using System.Globalization;
using Brickwork.Desktop.Backend;

namespace Brickwork.Bench;

/// <summary>
/// Peak memory like for like: the render benchmark's children (the game at its busiest moment, then the
/// bare program at the quality the game settled on) run from this build (JIT) and from the bench
/// compiled natively as the game ships (<c>artifacts/publish/bench-linux-x64</c>, the
/// <c>linux-x64-aot</c> publish profile, or <c>--native PATH</c>: a copy kept to compare a change
/// with), alternated, one process each; a line per size and form.
/// </summary>
internal static class MemoryBench
{
    private const int Runs = 3;

    /// <summary>Where the bench's native form is published (Properties/PublishProfiles/linux-x64-aot.pubxml).</summary>
    internal static string NativeExecutable => Path.Combine(StartupBench.RepoRoot(), "artifacts", "publish", "bench-linux-x64", "Brickwork.Bench");

    /// <summary><c>memory [--size WxH[,WxH...]] [--quality auto|high|medium|low|lowest] [--runs N] [--forms native,jit] [--native PATH]</c>.</summary>
    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"memory benchmark: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        string sizes = "720x1280,1080x1920,1440x2560,2160x3840", quality = "auto", forms = "native,jit";
        int runs = Runs;
        string? native = null;
        for (int i = 1; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"memory benchmark: {args[i]} wants a value");
                return 2;
            }
            switch (args[i])
            {
                case "--size": sizes = args[i + 1]; break;
                case "--quality": quality = args[i + 1]; break;
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--forms": forms = args[i + 1]; break;
                case "--native": native = Path.GetFullPath(args[i + 1]); break;
                default:
                    Console.Error.WriteLine($"memory benchmark: unknown option {args[i]}");
                    return 2;
            }
        }
        native ??= NativeExecutable;
        var kinds = forms.Split(',');
        if (kinds.Contains("native") && !File.Exists(native))
        {
            Console.Error.WriteLine($"memory benchmark: no native bench at \"{native}\"; publish it: dotnet publish bench/Brickwork.Bench -c Release -p:PublishProfile=linux-x64-aot");
            return 2;
        }
        // This run's frame and sprite sheet, apart from other runs' (see RenderBench).
        Environment.SetEnvironmentVariable(RenderBench.RunFilesVariable, "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var lines = new List<string>();
        try
        {
            foreach (var size in sizes.Split(','))
                lines.AddRange(Measure(RenderBench.Setup.Parse(size, "0", quality), kinds, native, runs));
        }
        finally
        {
            File.Delete(RenderBench.SnapshotPath);
            File.Delete(RenderBench.SpriteSheet);
        }
        Console.WriteLine();
        foreach (var l in lines) Console.WriteLine(l);
        return 0;
    }

    private static List<string> Measure(RenderBench.Setup setup, string[] kinds, string native, int runs)
    {
        var lines = new List<string>();
        RenderBench.WriteSnapshot(setup);
        var game = kinds.ToDictionary(k => k, _ => new List<RenderBench.Result>());
        var bare = kinds.ToDictionary(k => k, _ => new List<RenderBench.Result>());
        for (int r = 0; r < runs; r++)
            foreach (var k in kinds)
            {
                string? exe = k == "native" ? native : k == "jit" ? null : throw new ArgumentException($"memory benchmark: no form \"{k}\" (native, jit)");
                var g = RenderBench.Child("game", setup, exe);
                game[k].Add(g);
                bare[k].Add(RenderBench.Child("bare", setup with { Quality = g.Quality }, exe));
            }
        foreach (var k in kinds)
        {
            var g = RenderBench.Result.Median(game[k]);
            var b = RenderBench.Result.Median(bare[k]);
            string qualities = string.Join(",", game[k].Select(x => x.Quality.ToString().ToLowerInvariant()).Distinct());
            var line = string.Create(CultureInfo.InvariantCulture,
                $"size={setup.Width}x{setup.Height} form={k} rss_ratio={g.PeakRssMiB / b.PeakRssMiB:0.00} game_rss_mib={g.PeakRssMiB:0.0} bare_rss_mib={b.PeakRssMiB:0.0} quality={qualities} runs={runs}");
            Console.WriteLine(line);
            lines.Add(line);
        }
        return lines;
    }
}
