using System.Diagnostics;
using System.Globalization;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Host;
using Brickwork.Game;

namespace Brickwork.Bench;

/// <summary>
/// Start-up: process start to the first presented frame of the menu, the game's executable (the
/// build output, and the shipped native form and the ReadyToRun one when they have been published)
/// against the bare program's first frame (<see cref="BareProgram"/> drawing the render benchmark's
/// frame), each a fresh process, alternated; the size of each published folder (the download); and
/// the largest level's scene build, in this process, headless.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const int SceneBuilds = 11;

    /// <summary>What the game logs once the first frame it shows has been presented.</summary>
    private const string PresentedLine = "First frame presented";

    public static int Run()
    {
        double sceneMs = SceneBuildMs(out string level);
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"startup benchmark: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        var root = RepoRoot();
        var dev = Path.Combine(root, "src", "Brickwork.Desktop", "bin", "Release", "net10.0", "brickwork");
        var shipped = Path.Combine(root, "artifacts", "publish", "linux-x64", "brickwork");
        var r2r = Path.Combine(root, "artifacts", "publish", "linux-x64-r2r", "brickwork");
        if (!File.Exists(dev)) throw new FileNotFoundException($"Build the game first (dotnet build -c Release): \"{dev}\" is missing.");
        bool haveShipped = File.Exists(shipped), haveR2r = File.Exists(r2r);
        if (!haveShipped) Console.Error.WriteLine($"startup benchmark: no shipped form at \"{shipped}\"; publish it (README, Install) to measure it.");
        if (!haveR2r) Console.Error.WriteLine($"startup benchmark: no ReadyToRun form at \"{r2r}\"; publish it (README, Install) to compare it.");
        if (!File.Exists(RenderBench.SnapshotPath)) RenderBench.WriteSnapshot(RenderBench.Setup.Default);

        // A first run of each warms the disk cache and leaves each build's painted sprites and synthesised sounds in the cache folder.
        GameFirstFrame(dev);
        if (haveShipped) GameFirstFrame(shipped);
        if (haveR2r) GameFirstFrame(r2r);
        BareFirstFrame();
        var d = new List<double>();
        var s = new List<double>();
        var r = new List<double>();
        var b = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            b.Add(BareFirstFrame());
            d.Add(GameFirstFrame(dev));
            if (haveShipped) s.Add(GameFirstFrame(shipped));
            if (haveR2r) r.Add(GameFirstFrame(r2r));
        }
        double bare = Median(b), devMs = Median(d), shippedMs = haveShipped ? Median(s) : double.NaN, r2rMs = haveR2r ? Median(r) : double.NaN;
        double shippedMb = haveShipped ? FolderMb(shipped) : double.NaN, r2rMb = haveR2r ? FolderMb(r2r) : double.NaN;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"first frame (ms from process start): shipped {shippedMs:0} ReadyToRun {r2rMs:0} build output {devMs:0} bare {bare:0}"));
        Console.WriteLine(string.Create(inv, $"startup_ratio={shippedMs / bare:0.00} scene_ms={sceneMs:0.0} startup_ratio_build={devMs / bare:0.00} startup_ratio_r2r={r2rMs / bare:0.00} shipped_ms={shippedMs:0} r2r_ms={r2rMs:0} build_ms={devMs:0} bare_ms={bare:0} shipped_mb={shippedMb:0.0} r2r_mb={r2rMb:0.0} level={level}"));
        return 0;
    }

    /// <summary>
    /// <c>scene [--builds N]</c>: the largest level's scene build alone (no display needed), the median of
    /// <paramref name="args"/>' N builds (11 unless told), and each build's least and most.
    /// </summary>
    public static int RunScene(string[] args)
    {
        int builds = SceneBuilds;
        int at = Array.IndexOf(args, "--builds");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out builds) || builds < 1))
        {
            Console.Error.WriteLine("usage: Brickwork.Bench scene [--builds N]");
            return 2;
        }
        var times = SceneBuildTimes(builds, out string level);
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene_ms={Median(times):0.0} scene_min_ms={times[0]:0.0} scene_max_ms={times[^1]:0.0} builds={builds} level={level}"));
        return 0;
    }

    /// <summary>The largest level's scene built again and again in a headless world: the median build, its first frame included.</summary>
    private static double SceneBuildMs(out string level) => Median(SceneBuildTimes(SceneBuilds, out level));

    private static double[] SceneBuildTimes(int builds, out string level)
    {
        var (name, number, _) = LevelBench.Largest(BrickworkGame.LoadContent());
        level = name;
        var (world, host, _) = LevelBench.Launch(number);
        var times = new double[builds];
        using (world.Enter())
        {
            for (int i = 0; i < builds; i++)
            {
                world.LoadScene(name);
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(HeadlessHost.DefaultStep);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        world.Services.Dispose();
        return times;
    }

    /// <summary>What the folder of <paramref name="executable"/> weighs, in megabytes (10^6 bytes): what a player downloads.</summary>
    private static double FolderMb(string executable)
    {
        long bytes = 0;
        foreach (var f in new DirectoryInfo(Path.GetDirectoryName(executable)!).EnumerateFiles("*", SearchOption.AllDirectories)) bytes += f.Length;
        return bytes / 1e6;
    }

    private static double GameFirstFrame(string executable)
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-startup-").FullName;
        try
        {
            return FirstFrame(executable, PresentedLine, null, "--data-dir", dir, "--no-audio", "--windowed", "720x1280", "--max-frames", "20");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The bench runs with tiered compilation off for steady figures; a start-up runs as programs do.
    private static double BareFirstFrame() =>
        FirstFrame(Environment.ProcessPath!, RenderBench.BarePresentedLine, ("DOTNET_TieredCompilation", "1"), RenderBench.ChildArguments("bare-startup", RenderBench.Setup.Default));

    private static double FirstFrame(string executable, string marker, (string, string)? env, params string[] args)
    {
        var psi = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is var (k, v)) psi.Environment[k] = v;
        double at = double.NaN;
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        void Seen(object _, DataReceivedEventArgs e)
        {
            if (e.Data != null && e.Data.Contains(marker, StringComparison.Ordinal) && double.IsNaN(at)) at = clock.Elapsed.TotalMilliseconds;
        }
        p.OutputDataReceived += Seen;
        p.ErrorDataReceived += Seen;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (double.IsNaN(at)) throw new InvalidOperationException($"\"{executable}\" never printed \"{marker}\" (exit {p.ExitCode}).");
        return at;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brickwork.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository (Brickwork.slnx) is not above the bench's folder.");
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
