using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;

namespace Brickwork.Services;

/// <summary>
/// The analytics client's durable queue. <c>queue.jsonl</c> holds one event a line, oldest first;
/// <c>state.json</c> holds the sequence number through which events have left the queue (delivered,
/// refused or dropped for room). Delivered events are always a prefix of the queue, so one number
/// marks them and the file is only rewritten when the dead prefix outgrows what is left; a crash
/// between the two writes is harmless because the mark is written first and the server drops
/// duplicates by id. Thread-safe: the game appends on the main thread, the uploader removes.
/// </summary>
internal sealed class AnalyticsQueue : IDisposable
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
    private FileStream? append;
    private long liveBytes;
    private long deadBytes;
    private long removedThrough;
    private long nextSeq = 1;
    private bool diskFailed;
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

    public long Bytes
    {
        get { lock (gate) return liveBytes; }
    }

    /// <summary>Whether events are being written to disk (false after the folder or file failed; then they live in memory).</summary>
    public bool IsDurable
    {
        get { lock (gate) return !diskFailed; }
    }

    /// <summary>The events waiting, oldest first.</summary>
    public List<Record> Snapshot()
    {
        lock (gate) return new List<Record>(live);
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
            AppendRecord(record);
            return true;
        }
    }

    private void MakeRoom(int incoming)
    {
        if (live.Count + 1 <= options.MaxQueueEvents && liveBytes + incoming <= options.MaxQueueBytes) return;
        // Drop a tenth at once, so a full queue costs one rewrite per many events, not one per event.
        long targetCount = Math.Max(0, options.MaxQueueEvents * 9L / 10 - 2);
        long targetBytes = Math.Max(0, options.MaxQueueBytes * 9 / 10 - incoming - 512);
        int k = 0;
        long freed = 0;
        while (k < live.Count && (live.Count - k > targetCount || liveBytes - freed > targetBytes))
        {
            freed += live[k].Line.Length;
            k++;
        }
        if (k == 0) return;
        long through = live[k - 1].Seq;
        live.RemoveRange(0, k);
        liveBytes -= freed;
        deadBytes += freed;
        removedThrough = Math.Max(removedThrough, through);
        WriteState();
        log.Warning($"Analytics queue is full: the oldest {k} events were dropped.");
        var counter = new AnalyticsProperties().Add("count", k);
        var id = Guid.NewGuid().ToString("D");
        var rec = new Record(nextSeq, id, DroppedEventName, AnalyticsWire.BuildLine(nextSeq, id, DateTime.UtcNow, DroppedEventName, counter));
        nextSeq++;
        AppendRecord(rec);
        MaybeCompact();
    }

    private void AppendRecord(in Record rec)
    {
        live.Add(rec);
        liveBytes += rec.Line.Length;
        if (append == null || diskFailed) return;
        try
        {
            // One write per line: a kill can only tear the last line, which loading skips.
            append.Write(rec.Line, 0, rec.Line.Length);
            if (options.FlushToDisk) append.Flush(flushToDisk: true);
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

    /// <summary>Takes every event up to and including <paramref name="seq"/> out of the queue, for good.</summary>
    public void RemoveThrough(long seq)
    {
        lock (gate)
        {
            if (seq <= removedThrough) return;
            int k = 0;
            long freed = 0;
            while (k < live.Count && live[k].Seq <= seq)
            {
                freed += live[k].Line.Length;
                k++;
            }
            live.RemoveRange(0, k);
            liveBytes -= freed;
            deadBytes += freed;
            removedThrough = seq;
            WriteState();
            MaybeCompact();
        }
    }

    // ---- files --------------------------------------------------------------------------------

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            TryDelete(AtomicFile.TempPathOf(QueuePath));
            TryDelete(AtomicFile.TempPathOf(StatePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed("cannot be used", e);
            return;
        }
        removedThrough = ReadState();
        bool rewrite = false;
        long maxSeq = removedThrough;
        byte[] data;
        try
        {
            data = File.Exists(QueuePath) ? File.ReadAllBytes(QueuePath) : Array.Empty<byte>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave the file alone: it may be readable again next run.
            DiskFailed("cannot be read", e);
            return;
        }
        int lineNo = 0;
        int start = 0;
        while (start < data.Length)
        {
            int end = Array.IndexOf(data, (byte)'\n', start);
            bool torn = end < 0;
            if (torn) end = data.Length;
            lineNo++;
            var span = new ReadOnlySpan<byte>(data, start, end - start);
            if (torn) rewrite = true;
            if (!span.IsEmpty)
            {
                if (AnalyticsWire.TryReadLine(span, out long seq, out string id, out string name))
                {
                    if (seq > removedThrough && seq > maxSeq)
                    {
                        var line = new byte[span.Length + 1];
                        span.CopyTo(line);
                        line[^1] = (byte)'\n';
                        live.Add(new Record(seq, id, name, line));
                        liveBytes += line.Length;
                    }
                    else
                    {
                        rewrite = true;
                    }
                    maxSeq = Math.Max(maxSeq, seq);
                }
                else
                {
                    log.Warning($"Analytics queue: line {lineNo} of {QueuePath} is damaged and was skipped.");
                    rewrite = true;
                }
            }
            else
            {
                rewrite = true;
            }
            start = end + 1;
        }
        nextSeq = maxSeq + 1;
        try
        {
            if (rewrite) RewriteFile();
            OpenAppend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed("cannot be written", e);
        }
    }

    private long ReadState()
    {
        try
        {
            if (!File.Exists(StatePath)) return 0;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(StatePath));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("removedThrough", out var r)
                && r.TryGetInt64(out long v) && v >= 0)
            {
                return v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        // Without the mark, delivered events still in the file are sent again; the server drops them by id.
        log.Warning($"Analytics queue: {StatePath} is damaged; events already delivered may be sent again.");
        return 0;
    }

    private void WriteState()
    {
        if (diskFailed) return;
        try
        {
            var text = "{\"removedThrough\":" + removedThrough.ToString(CultureInfo.InvariantCulture) + "}\n";
            AtomicFile.Write(StatePath, Encoding.ASCII.GetBytes(text));
            stateFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!stateFailed) log.Warning($"Analytics queue: {StatePath} cannot be written ({e.Message}); delivered events may be sent again after a restart.");
            stateFailed = true;
        }
    }

    private void MaybeCompact()
    {
        if (deadBytes == 0 || deadBytes < liveBytes) return;
        if (diskFailed)
        {
            deadBytes = 0;
            return;
        }
        try
        {
            if (live.Count == 0 && append != null)
            {
                append.SetLength(0);
                append.Flush(flushToDisk: true);
            }
            else
            {
                RewriteFile();
                OpenAppend();
            }
            deadBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file still stands; its dead lines are skipped at the next load by the mark.
            log.Warning($"Analytics queue: {QueuePath} could not be compacted ({e.Message}).");
            try { OpenAppend(); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { DiskFailed("cannot be written", e2); }
        }
    }

    /// <summary>Replaces the queue file by the live events, atomically (<see cref="AtomicFile"/>).</summary>
    private void RewriteFile()
    {
        int size = 0;
        for (int i = 0; i < live.Count; i++) size += live[i].Line.Length;
        var content = new byte[size];
        int at = 0;
        for (int i = 0; i < live.Count; i++)
        {
            live[i].Line.CopyTo(content, at);
            at += live[i].Line.Length;
        }
        append?.Dispose();
        append = null;
        AtomicFile.Write(QueuePath, content);
    }

    private void OpenAppend()
    {
        if (append != null) return;
        // Unbuffered, so every line reaches the OS inside its Write; not Append mode, which forbids truncating.
        append = new FileStream(QueuePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        append.Seek(0, SeekOrigin.End);
    }

    private void DiskFailed(string what, Exception e)
    {
        if (diskFailed) return;
        diskFailed = true;
        log.Error($"Analytics queue {QueuePath} {what} ({e.Message}); events of this run are kept in memory only.");
        try { append?.Dispose(); }
        catch (IOException) { }
        append = null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            try { append?.Dispose(); }
            catch (IOException) { }
            append = null;
        }
    }
}
