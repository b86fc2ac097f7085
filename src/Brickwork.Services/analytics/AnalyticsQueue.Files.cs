using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Analytics;

// The queue's files: loading queue.jsonl and state.json, the append stream, the mark and the compacting rewrite.
internal sealed partial class AnalyticsQueue
{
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
        removedThrough = ReadState(out bool stateDamaged);
        // Written back at once, so a bad mark is repaired here and not complained of at every start.
        if (stateDamaged) WriteState();
        bool rewrite;
        // Numbers that cannot go on (out of range, or not rising) are given new ones below.
        bool renumber;
        long lastSeq;
        int dropped;
        try
        {
            using var file = OpenQueueFile();
            if (diskFailed) return;
            Load(file, out rewrite, out renumber, out lastSeq, out dropped);
            loaded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave the file alone: it may be readable again next run.
            live.Clear();
            liveBytes = 0;
            DiskFailed("cannot be read", e);
            return;
        }
        nextSeq = lastSeq + 1;
        try
        {
            if (renumber)
            {
                log.Warning($"Analytics queue: the sequence numbers in {QueuePath} were out of order or out of range; the {live.Count} waiting events were numbered anew.");
                Renumber();
            }
            else if (rewrite)
            {
                RewriteFile();
            }
            OpenAppend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed("cannot be written", e);
        }
        if (dropped > 0)
        {
            if (nextSeq >= AnalyticsWire.MaxSeq) RenumberOrForget();
            ReportDropped(dropped);
        }
    }

    /// <summary>
    /// The queue file to load, or null when there is none. Anything but a regular file (a named pipe
    /// would hold the start-up, a device would be read or written without end) is kept aside and the
    /// queue starts empty; when it cannot even be kept aside, events stay in memory for this run.
    /// </summary>
    private FileStream? OpenQueueFile()
    {
        string? fault;
        FileStream? file;
        try
        {
            file = BoundedFile.OpenRegular(QueuePath, out fault);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        if (file != null) return file;
        string aside;
        try
        {
            aside = BrokenFile.KeepAside(QueuePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFailed($"was not used because {fault}, and it could not be kept aside", e);
            return null;
        }
        log.Warning($"Analytics queue: {QueuePath} was not used because {fault}. It was kept as \"{Path.GetFileName(aside)}\"; the queue starts empty.");
        return null;
    }

    // Every line was at most MaxEventBytes when it was written; numbering anew adds a few digits.
    private int MaxLineBytes => options.MaxEventBytes + 64;

    /// <summary>
    /// Takes the waiting events of <paramref name="file"/> into <see cref="live"/>, holding no more of
    /// the file than the queue may keep: a first pass checks every line and notes where the last ones
    /// are (no more than the queue holds), the second reads only those that are kept. What the bounds
    /// leave out, the oldest first, is <paramref name="dropped"/>, as a full queue drops them.
    /// </summary>
    private void Load(FileStream? file, out bool rewrite, out bool renumber, out long lastSeq, out int dropped)
    {
        rewrite = renumber = false;
        lastSeq = removedThrough;
        dropped = 0;
        if (file == null) return;
        var reader = new LineReader(file, file.Length, MaxLineBytes);
        var tail = new LineRing(options.MaxQueueEvents);
        long waiting = 0;
        long waitingBytes = 0;
        int lineNo = 0;
        int damaged = 0;
        while (reader.Next(out long offset, out var span, out bool tooLong, out bool torn))
        {
            lineNo++;
            if (torn) rewrite = true;
            if (span.IsEmpty && !tooLong)
            {
                rewrite = true;
                continue;
            }
            if (tooLong || !AnalyticsWire.TryScanLine(span, out long seq))
            {
                // One line names the first; a file of many gets one more with their count, not one each.
                if (damaged++ == 0) log.Warning($"Analytics queue: line {lineNo} of {QueuePath} is damaged and was skipped.");
                rewrite = true;
                continue;
            }
            // At or below the mark: delivered (or dropped) before, only not yet compacted away.
            if (seq != 0 && seq <= removedThrough)
            {
                rewrite = true;
                continue;
            }
            tail.Add(offset, span.Length + 1);
            waiting++;
            waitingBytes += span.Length + 1;
            if (seq <= lastSeq) renumber = true;
            else lastSeq = seq;
        }
        if (damaged > 1) log.Warning($"Analytics queue: {damaged - 1} more damaged lines of {QueuePath} were skipped.");

        int keep = tail.Count;
        if (waiting > options.MaxQueueEvents || waitingBytes > options.MaxQueueBytes)
        {
            // Over the bounds: cut to where a full queue is cut, the newest kept.
            long targetCount = DropTargetCount();
            long targetBytes = DropTargetBytes(0);
            long bytes = 0;
            keep = 0;
            while (keep < tail.Count && keep < targetCount && bytes + tail.Length(tail.Count - 1 - keep) <= targetBytes)
            {
                bytes += tail.Length(tail.Count - 1 - keep);
                keep++;
            }
            dropped = (int)Math.Min(int.MaxValue, waiting - keep);
            rewrite = true;
        }
        for (int i = tail.Count - keep; i < tail.Count; i++)
        {
            var line = new byte[tail.Length(i)];
            int got = 0;
            while (got < line.Length - 1)
            {
                int n = RandomAccess.Read(file.SafeFileHandle, line.AsSpan(got, line.Length - 1 - got), tail.Offset(i) + got);
                if (n == 0) break;
                got += n;
            }
            line[^1] = (byte)'\n';
            // Checked in the first pass; only a file changed meanwhile fails here, and then the line is left out.
            if (got != line.Length - 1 || !AnalyticsWire.TryReadLine(line.AsSpan(0, got), out long seq, out string id, out string name))
            {
                rewrite = true;
                continue;
            }
            live.Add(new Record(seq, id, name, line));
            liveBytes += line.Length;
        }
    }

    /// <summary>Where the last lines of the file are, no more than <c>capacity</c> of them: the older ones are forgotten as new ones come.</summary>
    private sealed class LineRing
    {
        private readonly int capacity;
        private long[] offsets = new long[16];
        private int[] lengths = new int[16];
        private int first;

        public LineRing(int capacity) => this.capacity = Math.Max(1, capacity);

        public int Count { get; private set; }

        public long Offset(int i) => offsets[(first + i) % capacity];

        public int Length(int i) => lengths[(first + i) % capacity];

        public void Add(long offset, int length)
        {
            if (Count == capacity)
            {
                offsets[first] = offset;
                lengths[first] = length;
                first = (first + 1) % capacity;
                return;
            }
            // Grown while not yet full, to the capacity at most, so that a short queue costs little.
            if (Count == offsets.Length)
            {
                int size = (int)Math.Min(capacity, offsets.Length * 2L);
                Array.Resize(ref offsets, size);
                Array.Resize(ref lengths, size);
            }
            offsets[Count] = offset;
            lengths[Count] = length;
            Count++;
        }
    }

    /// <summary>
    /// Numbers the waiting events anew, in their order, after the mark (or from 1, with the mark
    /// reset, when the numbers left after the mark would not hold them and two more). The mark is
    /// written before the queue file: a crash between the two sends delivered events again, never
    /// loses waiting ones.
    /// </summary>
    private void Renumber()
    {
        if (removedThrough > AnalyticsWire.MaxSeq - live.Count - 2)
        {
            removedThrough = 0;
            WriteState();
        }
        long seq = removedThrough;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            var line = AnalyticsWire.WithSeq(r.Line, ++seq);
            liveBytes += line.Length - r.Line.Length;
            live[i] = r with { Seq = seq, Line = line };
        }
        nextSeq = seq + 1;
        deadBytes = 0;
        if (diskFailed) return;
        RewriteFile();
    }

    private long ReadState(out bool damaged)
    {
        damaged = false;
        string? notAFile = null;
        try
        {
            byte[]? bytes = BoundedFile.Read(StatePath, 4096, out notAFile);
            if (bytes != null)
            {
                using var doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("removedThrough", out var r)
                    && r.TryGetInt64(out long v) && v >= 0 && v <= AnalyticsWire.MaxSeq)
                {
                    return v;
                }
            }
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        damaged = true;
        // Without the mark, delivered events still in the file are sent again; the server drops them by id.
        if (notAFile != null)
        {
            // A pipe, a device or a huge file is no mark of ours: kept aside, and a plain file written in its place.
            string kept;
            try
            {
                kept = $"It was kept as \"{Path.GetFileName(BrokenFile.KeepAside(StatePath))}\"";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"It could not be kept aside ({e.Message})";
            }
            log.Warning($"Analytics queue: {StatePath} was not used because {notAFile}. {kept}; events already delivered may be sent again.");
            return 0;
        }
        // A mark out of range counts as damaged too: numbering on from it would run past what a seq can hold.
        log.Warning($"Analytics queue: {StatePath} is damaged; events already delivered may be sent again.");
        return 0;
    }

    private void WriteState()
    {
        if (diskFailed) return;
        try
        {
            var text = "{\"removedThrough\":" + removedThrough.ToString(CultureInfo.InvariantCulture) + "}\n";
            options.BeforeWrite?.Invoke(StatePath);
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
                append.Truncate();
                append.FlushToDisk();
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
        options.BeforeWrite?.Invoke(QueuePath);
        AtomicFile.Write(QueuePath, content);
    }

    private void OpenAppend()
    {
        if (append != null) return;
        options.BeforeWrite?.Invoke(QueuePath);
        // Every line reaches the OS inside its Write, at the end of the file even if another writer added to it.
        append = new AppendFile(QueuePath);
    }

    private void DiskFailed(string what, Exception e)
    {
        if (diskFailed) return;
        diskFailed = true;
        log.Error($"Analytics queue {QueuePath} {what} ({e.Message}); events of this run are kept in memory{(loaded ? ", and written when the disk takes them again" : " only")}.");
        try { append?.Dispose(); }
        catch (IOException) { }
        append = null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
