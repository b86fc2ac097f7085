using System.Globalization;
using System.Text;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;
using static Brickwork.Services.Tests.AnalyticsTestKit;

namespace Brickwork.Services.Tests;

/// <summary>
/// Whatever sits in the queue's folder, opening the queue neither hangs, nor reads without end, nor
/// holds a huge file in memory.
/// </summary>
public class AnalyticsQueueFileKindTests
{
    [Theory]
    [InlineData("queue.jsonl", "pipe")]
    [InlineData("queue.jsonl", "link to /dev/zero")]
    [InlineData("state.json", "pipe")]
    [InlineData("state.json", "link to /dev/zero")]
    public void AFileThatIsNotARegularFile_IsKeptAside_AndTheQueueGoesOn(string file, string kind)
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "analytics");
        using (var c = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 0; i < 3; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
        }
        string path = Path.Combine(folder, file);
        File.Delete(path);
        if (kind == "pipe") SpecialFiles.MakeFifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        var expected = file == "state.json" ? new List<string> { "e {i=0}", "e {i=1}", "e {i=2}" } : new List<string>();

        var log = new Logger();
        using (var c = SpecialFiles.WithinBound(() => new AnalyticsClient(dir.Path, log), path))
        {
            Assert.Equal(expected.Count, c.PendingCount);
            c.LogEvent("after");
        }
        expected.Add("after");

        var line = Assert.Single(log.Recent);
        Assert.Contains("not a regular file", line);
        Assert.Contains(file + ".broken-", line);
        Assert.Single(Directory.GetFileSystemEntries(folder, file + ".broken-*"));
        // What was kept and what came after are in a plain file now, and the next start reads them back without a word.
        Assert.Equal(expected, AnalyticsQueueFile.Described(dir.Path));
        var again = new Logger();
        using (var c = new AnalyticsClient(dir.Path, again)) Assert.Equal(expected.Count, c.PendingCount);
        Assert.Empty(again.Recent);
    }

    private const long HugeBytes = 200L << 20;

    // The events of a huge queue carry "i" from Base on, so that every line has the same width.
    private const int Base = 100_000_000;

    // The queue is bounded anyway: a file far beyond the bound is read through once, keeping only what
    // the bound keeps (the newest), never held whole.
    [Fact]
    public void AHugeQueue_IsStreamed_KeepingTheNewestThatFit_AndReportsHowManyWereDropped()
    {
        using var dir = new TempFolder();
        int written = WriteEvents(AnalyticsQueueFile.PathIn(dir.Path), HugeBytes);
        var options = new AnalyticsOptions();
        var log = new Logger();

        long before = GC.GetAllocatedBytesForCurrentThread();
        using (var c = new AnalyticsClient(dir.Path, log, options))
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < HugeBytes / 10, $"opening a {HugeBytes >> 20} MB queue allocated {allocated >> 20} MB");
            Assert.InRange(c.PendingCount, options.MaxQueueEvents / 2, options.MaxQueueEvents);
        }

        var lines = AnalyticsQueueFile.Lines(dir.Path);
        var kept = lines.Where(l => l.GetProperty("event").GetString() == "e").Select(l => l.GetProperty("properties").GetProperty("i").GetInt32()).ToList();
        var counter = Assert.Single(lines, l => l.GetProperty("event").GetString() == AnalyticsQueue.DroppedEventName);
        int dropped = counter.GetProperty("properties").GetProperty("count").GetInt32();
        // The newest survive, in order, and exactly the reported number of the oldest are gone, from the file too.
        Assert.Equal(Enumerable.Range(Base + dropped, written - dropped), kept);
        Assert.True(new FileInfo(AnalyticsQueueFile.PathIn(dir.Path)).Length <= options.MaxQueueBytes);
        Assert.Equal(1, CountContaining(log, $"the oldest {dropped} events were dropped"));
        Assert.Single(log.Recent);
        using (var c = new AnalyticsClient(dir.Path, log, options)) Assert.Equal(kept.Count + 1, c.PendingCount);
        Assert.Single(log.Recent);
    }

    [Fact]
    public void AnEndlessLine_IsSkippedAsDamaged_WithoutBeingHeld_AndTheEventsAfterItAreKept()
    {
        using var dir = new TempFolder();
        var path = AnalyticsQueueFile.PathIn(dir.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var fs = File.Create(path))
        {
            // A hole of zero bytes, as a crash on some file systems leaves, with no newline in it.
            fs.SetLength(HugeBytes);
            fs.Seek(0, SeekOrigin.End);
            fs.Write("\n"u8);
        }
        var events = new StringBuilder();
        for (int i = 0; i < 3; i++) events.Append(EventLine(i + 1, i)).Append('\n');
        File.AppendAllText(path, events.ToString());
        var log = new Logger();

        long before = GC.GetAllocatedBytesForCurrentThread();
        using (var c = new AnalyticsClient(dir.Path, log))
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < HugeBytes / 10, $"opening a queue with a {HugeBytes >> 20} MB line allocated {allocated >> 20} MB");
            Assert.Equal(3, c.PendingCount);
        }
        Assert.Contains("line 1 ", Assert.Single(log.Recent));
        Assert.Equal(new[] { "e {i=0}", "e {i=1}", "e {i=2}" }, AnalyticsQueueFile.Described(dir.Path));
    }

    private static string EventLine(long seq, int i)
    {
        var s = seq.ToString(CultureInfo.InvariantCulture);
        return "{\"id\":\"00000000-0000-0000-0000-" + s.PadLeft(12, '0') + "\",\"seq\":" + s
            + ",\"time\":\"2025-01-01T00:00:00.000Z\",\"event\":\"e\",\"properties\":{\"i\":" + i.ToString(CultureInfo.InvariantCulture) + "}}";
    }

    /// <summary>Fills a queue file with numbered events up to about <paramref name="bytes"/>; returns how many.</summary>
    private static int WriteEvents(string path, long bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One line of fixed width, its numbers patched in place: seq from Base + 1, i from Base.
        var template = Encoding.ASCII.GetBytes(EventLine(Base, Base) + "\n");
        int idAt = Encoding.ASCII.GetByteCount("{\"id\":\"00000000-0000-0000-0000-000");
        int seqAt = template.AsSpan().IndexOf("\"seq\":"u8) + 6;
        int iAt = template.Length - 3 - 9;
        var chunk = new byte[template.Length * 8192];
        int n = 0;
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        while (fs.Length < bytes)
        {
            for (int k = 0; k < 8192; k++, n++)
            {
                int at = k * template.Length;
                template.CopyTo(chunk, at);
                var digits = (Base + n + 1).ToString(CultureInfo.InvariantCulture);
                Encoding.ASCII.GetBytes(digits, 0, 9, chunk, at + idAt);
                Encoding.ASCII.GetBytes(digits, 0, 9, chunk, at + seqAt);
                Encoding.ASCII.GetBytes((Base + n).ToString(CultureInfo.InvariantCulture), 0, 9, chunk, at + iAt);
            }
            fs.Write(chunk);
        }
        return n;
    }
}
