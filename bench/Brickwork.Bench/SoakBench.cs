using System.Globalization;
using Brickwork.Desktop;
using Brickwork.Engine;
using Brickwork.Testing;

namespace Brickwork.Bench;

/// <summary>
/// <c>soak N</c>: the bot plays N levels in one process, launched as the executable launches the game
/// (headless, silent, seed 1, a fresh data folder), with the analytics uploader on a loopback server
/// that fails now and then (<see cref="SoakRun"/>). One line: the heap and live counts at the last
/// level boundary against level 10's, the events lost and the errors logged.
/// </summary>
internal static class SoakBench
{
    // Growth is measured from here: the first levels warm caches and pools.
    private const int ReferenceLevel = 10;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
        {
            Console.Error.WriteLine("usage: Brickwork.Bench soak N (N levels, at least 1)");
            return 2;
        }
        using var soak = new SoakRun(levels);
        var result = soak.Play(Launch(soak.DataDir, soak.Settings), levels);
        var (from, to) = result.Span(ReferenceLevel);
        var inv = CultureInfo.InvariantCulture;
        if (levels < ReferenceLevel) Console.WriteLine($"soak: fewer than {ReferenceLevel} levels; growth is measured from the first boundary");
        if (from.Scene != to.Scene) Console.WriteLine($"soak: no boundary before {to.Level} shows {to.Scene}; boundary {from.Level} shows {from.Scene}, so the heaps hold different levels");
        else if (from.Level != Math.Min(ReferenceLevel, levels) && levels >= ReferenceLevel) Console.WriteLine($"soak: growth is measured from boundary {from.Level}, the first from {ReferenceLevel} on that shows {to.Scene} as boundary {to.Level} does");
        Console.WriteLine(string.Create(inv,
            $"soak levels={levels} heap_growth_kb={(to.HeapBytes - from.HeapBytes) / 1024.0:0} routines={Growth(from.Routines, to.Routines)} delayed={Growth(from.DelayedCalls, to.DelayedCalls)} colliders={Growth(from.Colliders, to.Colliders)} lost_events={result.LostSeqs.Count} exceptions={result.Errors}"));
        Console.WriteLine(string.Create(inv,
            $"soak_detail from={from.Level} to={to.Level} scene={from.Scene} heap_kb={from.HeapBytes / 1024} -> {to.HeapBytes / 1024} routines={from.Routines} -> {to.Routines} delayed={from.DelayedCalls} -> {to.DelayedCalls} colliders={from.Colliders} -> {to.Colliders} persistent={from.PersistentRoots} -> {to.PersistentRoots} earlier_levels_alive={MaxAlive(result)}"));
        Console.WriteLine(string.Create(inv,
            $"soak_run frames={result.Frames} game_s={result.Frames / 60.0:0} wall_s={result.WallSeconds:0.0} events={result.RecordedEvents} requests={result.Requests} failed_requests={result.FailedRequests} duplicates={result.Duplicates} flushed={(result.Flushed ? "yes" : "no")}"));
        Console.WriteLine($"soak_heap_kb scene={to.Scene} " + HeapTrail(result));
        foreach (var seq in result.LostSeqs) Console.Error.WriteLine($"soak: event seq {seq} never reached the server");
        foreach (var line in result.FirstErrors) Console.Error.WriteLine($"soak: logged: {line}");
        bool met = result.LostSeqs.Count == 0 && result.Errors == 0 && to.HeapBytes - from.HeapBytes < 1024 * 1024
            && to.Routines <= from.Routines && to.DelayedCalls <= from.DelayedCalls && to.Colliders <= from.Colliders;
        return met ? 0 : 1;
    }

    /// <summary>A launch as the executable makes it, on the soak's data folder and configuration; no frame run yet.</summary>
    internal static World Launch(string dir, IReadOnlyList<KeyValuePair<string, string>> settings)
    {
        var options = new LaunchOptions { DataDir = dir, Headless = true, NoAudio = true, Seed = 1 };
        options.Settings.AddRange(settings);
        var world = Startup.CreateWorld(Configuration.Build(dir, options), dir, options, logToStderr: false);
        world.Audio.RunSilent("soak");
        return world;
    }

    private static string Growth(int from, int to) => (to - from).ToString("+0;-0;+0", CultureInfo.InvariantCulture);

    private static int MaxAlive(SoakResult r)
    {
        int m = 0;
        foreach (var b in r.Boundaries) m = Math.Max(m, b.EarlierLevelsAlive);
        return m;
    }

    // The heap at every boundary that shows the last one's level, to see where any growth happens.
    private static string HeapTrail(SoakResult r)
    {
        var parts = new List<string>();
        foreach (var b in r.Boundaries)
            if (b.Scene == r.Boundaries[^1].Scene) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{b.Level}:{b.HeapBytes / 1024}"));
        return string.Join(' ', parts);
    }
}
