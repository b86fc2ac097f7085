using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Analytics;

/// <summary>
/// The analytics client's durable queue. <c>queue.jsonl</c> holds one event a line, oldest first;
/// <c>state.json</c> holds the sequence number through which events have left the queue (delivered,
/// refused or dropped for room). Delivered events are always a prefix of the queue, so one number
/// marks them and the file is only rewritten when the dead prefix outgrows what is left; a crash
/// between the two writes is harmless because the mark is written first and the server drops
/// duplicates by id. Thread-safe: the game appends on the main thread, the uploader removes.
/// This file is the queue's policy; AnalyticsQueue.Files.cs its files, <see cref="AnalyticsWire"/> the line format.
/// </summary>
internal sealed partial class AnalyticsQueue : IDisposable
{
    /// <summary>One queued event: its line (UTF-8 JSON with the trailing newline) and what the uploader needs to know of it.</summary>
    internal readonly record struct Record(long Seq, string Id, string EventName, byte[] Line);

    /// <summary>The event that says how many events were dropped because the queue was full.</summary>
    public const string DroppedEventName = "analytics_events_dropped";

    public const string FolderName = "analytics";
    public const string QueueFileName = "queue.jsonl";
    public const string StateFileName = "state.json";

    private readonly object gate = new();
    private readonly List<Record> live = new();
    private readonly Logger log;
    private readonly AnalyticsOptions options;
    private AppendFile? append;
    private long liveBytes;
    private long deadBytes;
    private long removedThrough;
    private long nextSeq = 1;
    private bool diskFailed;
    // The events in memory are the whole queue (it was loaded, or had no file): once the disk takes
    // writes again they replace the file, so nothing kept in memory only is lost.
    private bool loaded;
    private long nextDiskRetry;
    private bool stateFailed;
    private bool disposed;

    public AnalyticsQueue(string dataFolder, Logger log, AnalyticsOptions options)
    {
        this.log = log;
        this.options = options;
        Folder = Path.Combine(dataFolder, FolderName);
        QueuePath = Path.Combine(Folder, QueueFileName);
        StatePath = Path.Combine(Folder, StateFileName);
        Open();
    }

    public string Folder { get; }
    public string QueuePath { get; }
    public string StatePath { get; }

    public int Count
    {
        get { lock (gate) return live.Count; }
    }

    // ---- appending (main thread) --------------------------------------------------------------

    /// <summary>
    /// Appends an event and returns once its line is on disk. False (with a log line) when the event
    /// cannot be encoded or is larger than <see cref="AnalyticsOptions.MaxEventBytes"/>.
    /// </summary>
    public bool Append(string eventName, AnalyticsProperties? properties, out Record record)
    {
        lock (gate)
        {
            record = default;
            if (disposed) return false;
            // Never past what a seq can hold (a wrapped number would read as damage at the next start);
            // one event takes at most two numbers (its own and a dropped-events counter).
            if (nextSeq >= AnalyticsWire.MaxSeq) RenumberOrForget();
            var id = Guid.NewGuid().ToString("D");
            byte[] line;
            try
            {
                line = AnalyticsWire.BuildLine(nextSeq, id, DateTime.UtcNow, eventName, properties);
            }
            catch (ArgumentException e)
            {
                log.Warning($"Analytics event \"{eventName}\" was not recorded: its text cannot be encoded ({e.Message}).");
                return false;
            }
            if (line.Length > options.MaxEventBytes)
            {
                log.Warning($"Analytics event \"{eventName}\" was not recorded: it takes {line.Length} bytes, more than the {options.MaxEventBytes} allowed.");
                return false;
            }
            long seq = nextSeq;
            MakeRoom(line.Length);
            // Making room may have numbered a counter event first: the line takes the next number.
            if (nextSeq != seq) line = AnalyticsWire.BuildLine(nextSeq, id, DateTime.UtcNow, eventName, properties);
            record = new Record(nextSeq++, id, eventName, line);
            if (diskFailed) TryWriteAgain();
            AppendRecord(record);
            return true;
        }
    }

    private void MakeRoom(int incoming)
    {
        if (live.Count + 1 <= options.MaxQueueEvents && liveBytes + incoming <= options.MaxQueueBytes) return;
        long targetCount = DropTargetCount();
        long targetBytes = DropTargetBytes(incoming);
        int k = 0;
        long freed = 0;
        while (k < live.Count && (live.Count - k > targetCount || liveBytes - freed > targetBytes))
        {
            freed += live[k].Line.Length;
            k++;
        }
        if (k == 0) return;
        DropOldest(k, freed);
        ReportDropped(k);
        MaybeCompact();
    }

    // Under the gate: the oldest count events leave (freed: their bytes), and the state says how far.
    private void DropOldest(int count, long freed)
    {
        // The last one's number as the queue has it now (it may have been renumbered since it was peeked).
        long through = live[count - 1].Seq;
        live.RemoveRange(0, count);
        liveBytes -= freed;
        deadBytes += freed;
        removedThrough = Math.Max(removedThrough, through);
        WriteState();
    }

    // A full queue drops a tenth at once, so that it costs one rewrite per many events, not one per event.
    private long DropTargetCount() => Math.Max(0, options.MaxQueueEvents * 9L / 10 - 2);

    private long DropTargetBytes(int incoming) => Math.Max(0, options.MaxQueueBytes * 9 / 10 - incoming - 512);

    /// <summary>Says how many of the oldest events were dropped for room: once in the log, and as an event of its own.</summary>
    private void ReportDropped(int count)
    {
        log.Warning($"Analytics queue is full: the oldest {count} events were dropped.");
        var counter = new AnalyticsProperties().Add("count", count);
        var id = Guid.NewGuid().ToString("D");
        var rec = new Record(nextSeq, id, DroppedEventName, AnalyticsWire.BuildLine(nextSeq, id, DateTime.UtcNow, DroppedEventName, counter));
        nextSeq++;
        AppendRecord(rec);
    }

    private void AppendRecord(in Record rec)
    {
        live.Add(rec);
        liveBytes += rec.Line.Length;
        if (append == null || diskFailed) return;
        try
        {
            options.BeforeWrite?.Invoke(QueuePath);
            // One write per line: a kill can only tear the last line, which loading skips.
            append.Write(rec.Line);
            if (options.FlushToDisk) append.FlushToDisk();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed("cannot be written", e);
        }
    }

    // ---- taking out (uploader) ----------------------------------------------------------------

    /// <summary>The oldest events, at most <paramref name="maxEvents"/> and at most <paramref name="maxBodyBytes"/> as one request body.</summary>
    public List<Record> PeekBatch(int maxEvents, int maxBodyBytes)
    {
        lock (gate)
        {
            var batch = new List<Record>(Math.Min(maxEvents, live.Count));
            long body = AnalyticsWire.BatchEnvelopeBytes;
            for (int i = 0; i < live.Count && batch.Count < maxEvents; i++)
            {
                // Each line goes in without its newline but with a comma.
                long size = live[i].Line.Length;
                if (batch.Count > 0 && body + size > maxBodyBytes) break;
                batch.Add(live[i]);
                body += size;
            }
            return batch;
        }
    }

    /// <summary>The newest event, unless it is <paramref name="not"/> (by id); false when there is no other.</summary>
    public bool TryPeekNewest(in Record not, out Record newest)
    {
        lock (gate)
        {
            newest = live.Count > 0 ? live[^1] : default;
            return live.Count > 0 && newest.Id != not.Id;
        }
    }

    /// <summary>Whether <paramref name="record"/> (by id) is still the oldest event waiting.</summary>
    public bool IsOldest(in Record record)
    {
        lock (gate) return live.Count > 0 && live[0].Id == record.Id;
    }

    /// <summary>
    /// Takes the events from the oldest through <paramref name="last"/> out of the queue, for good.
    /// The event is found by its id, not by arithmetic on numbers: whatever the numbers, a delivered
    /// batch always leaves the queue, so the uploader never sends the same batch forever.
    /// </summary>
    public void RemoveThrough(in Record last)
    {
        lock (gate)
        {
            int k = -1;
            for (int i = 0; i < live.Count; i++)
            {
                if (live[i].Id == last.Id)
                {
                    k = i;
                    break;
                }
            }
            // Gone already: dropped to make room while it was being sent.
            if (k < 0) return;
            long freed = 0;
            for (int i = 0; i <= k; i++) freed += live[i].Line.Length;
            DropOldest(k + 1, freed);
            MaybeCompact();
        }
    }

    /// <summary>
    /// After the disk refused the queue: at most every <see cref="AnalyticsOptions.DiskRetry"/>, writes
    /// the events kept in memory as the whole queue file (room may have come back) and appends again.
    /// </summary>
    private void TryWriteAgain()
    {
        if (!loaded) return;
        long now = options.Clock.GetTimestamp();
        if (nextDiskRetry != 0 && now < nextDiskRetry) return;
        nextDiskRetry = now + (long)(options.DiskRetry.TotalSeconds * options.Clock.TimestampFrequency);
        try
        {
            Directory.CreateDirectory(Folder);
            RewriteFile();
            OpenAppend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            append?.Dispose();
            append = null;
            return;
        }
        diskFailed = false;
        deadBytes = 0;
        WriteState();
        log.Info($"Analytics queue {QueuePath} can be written again; the {live.Count} events kept in memory are on disk.");
    }

    private void RenumberOrForget()
    {
        try
        {
            Renumber();
            OpenAppend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed("cannot be written", e);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            // The last chance for what a full disk kept in memory, whenever the last try was.
            if (diskFailed && !disposed)
            {
                nextDiskRetry = 0;
                TryWriteAgain();
            }
            disposed = true;
            try { append?.Dispose(); }
            catch (IOException) { }
            append = null;
        }
    }
}
