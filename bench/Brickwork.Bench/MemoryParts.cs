using System.Globalization;

namespace Brickwork.Bench;

/// <summary>
/// Where a process's resident memory is, from /proc/self/smaps: the resident kilobytes of each mapped
/// file (the runtime's and GL's libraries, the assemblies) and of the anonymous mappings, the managed
/// heap's committed bytes apart; written to standard error by a render child run with BRICKWORK_BENCH_SMAPS=1.
/// </summary>
internal static class MemoryParts
{
    /// <summary>The resident and peak memory as a start-up phase ends.</summary>
    public static void Phase(string name)
    {
        string rss = "", hwm = "";
        foreach (var l in File.ReadLines("/proc/self/status"))
        {
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = l[6..].Trim();
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = l[6..].Trim();
        }
        Console.Error.WriteLine($"  after {name,-24} rss {rss,-12} peak {hwm}");
    }

    public static void Print(string who)
    {
        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 5 && f[0].Contains('-') && !f[0].EndsWith(':'))
            {
                name = f.Length >= 6 ? Path.GetFileName(f[5]) : "[anonymous]";
                if (name.StartsWith("memfd:", StringComparison.Ordinal)) name = "memfd";
                continue;
            }
            if (f.Length >= 2 && f[0] == "Rss:") byName[name] = byName.GetValueOrDefault(name) + long.Parse(f[1], CultureInfo.InvariantCulture);
        }
        var gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory of {who}: rss {byName.Values.Sum() / 1024.0:0.0} MiB, managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MiB ({gc.TotalCommittedBytes / 1048576.0:0.0} committed)"));
        foreach (var kv in byName.OrderByDescending(kv => kv.Value).Take(14))
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kv.Key,-40}{kv.Value / 1024.0,8:0.0} MiB"));
    }
}
