using System.Globalization;
using System.Runtime.InteropServices;

namespace Brickwork.Bench;

/// <summary>
/// Where a process's resident memory is, from /proc/self/smaps: the resident kilobytes of each mapped
/// file (the runtime's and GL's libraries, the assemblies) and of the anonymous mappings, grouped into
/// parts, with the C heap's own count of what is in use and what is free and the managed heap's
/// committed bytes apart; written to standard error by a render child run with BRICKWORK_BENCH_SMAPS=1,
/// while its window is still open.
/// </summary>
internal static class MemoryParts
{
    /// <summary>The resident and peak memory as a start-up phase ends.</summary>
    public static void Phase(string name)
    {
        var (rss, hwm) = Status();
        Console.Error.WriteLine($"  after {name,-24} rss {rss,-12} peak {hwm}");
    }

    private static (string Rss, string Peak) Status()
    {
        string rss = "", hwm = "";
        foreach (var l in File.ReadLines("/proc/self/status"))
        {
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = l[6..].Trim();
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = l[6..].Trim();
        }
        return (rss, hwm);
    }

    // glibc's count of its heap (mallinfo2): what the program holds and what it freed but keeps.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The part of the process a mapping of <paramref name="name"/> belongs to.</summary>
    private static string PartOf(string name)
    {
        if (name is "[heap]") return "C heap (brk)";
        if (name is "[anonymous]") return "anonymous (managed heap, JIT code, large C blocks)";
        if (name is "memfd") return "shared with the X server (memfd)";
        if (name.StartsWith('[')) return "stacks and kernel pages";
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "assemblies";
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("gallium", StringComparison.Ordinal) || name.Contains("dri", StringComparison.Ordinal)
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libz3", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal))
            return "GL driver libraries";
        if (name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal) || name.StartsWith("libSystem.", StringComparison.Ordinal)
            || name.StartsWith("libhostfxr", StringComparison.Ordinal) || name.StartsWith("libhostpolicy", StringComparison.Ordinal) || name.StartsWith("libicu", StringComparison.Ordinal)
            || name is "dotnet" or "Brickwork.Bench" or "brickwork" || name.EndsWith(".r2r", StringComparison.Ordinal))
            return "runtime native code";
        return "other libraries and files";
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
        var m = MallInfo();
        var (rss, hwm) = Status();
        static string Mib(double kib) => (kib / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"memory of {who}: rss {rss}, peak {hwm}; managed heap {Mib(gc.HeapSizeBytes / 1024.0)} MiB ({Mib(gc.TotalCommittedBytes / 1024.0)} committed); "
            + $"C heap in use {Mib((m.Uordblks + m.Hblkhd) / 1024.0)} MiB ({Mib(m.Hblkhd / 1024.0)} in own mappings), freed but kept {Mib(m.Fordblks / 1024.0)} MiB");
        foreach (var part in byName.GroupBy(kv => PartOf(kv.Key)).OrderByDescending(g => g.Sum(kv => kv.Value)))
            Console.Error.WriteLine($"  {part.Key,-52}{Mib(part.Sum(kv => kv.Value)),8} MiB");
        foreach (var kv in byName.OrderByDescending(kv => kv.Value).Take(14))
            Console.Error.WriteLine($"    {kv.Key,-40}{Mib(kv.Value),8} MiB");
    }
}
