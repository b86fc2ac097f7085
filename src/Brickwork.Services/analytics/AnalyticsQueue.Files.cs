using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;

namespace Brickwork.Services;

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
        bool rewrite = false;
        // Numbers that cannot go on (out of range, or not rising) are given new ones below.
        bool renumber = false;
        long lastSeq = removedThrough;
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
                    // At or below the mark: delivered (or dropped) before, only not yet compacted away.
                    if (seq == 0 || seq > removedThrough)
                    {
                        var line = new byte[span.Length + 1];
                        span.CopyTo(line);
                        line[^1] = (byte)'\n';
                        live.Add(new Record(seq, id, name, line));
                        liveBytes += line.Length;
                        if (seq <= lastSeq) renumber = true;
                        else lastSeq = seq;
                    }
                    else
                    {
                        rewrite = true;
                    }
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
        try
        {
            if (!File.Exists(StatePath)) return 0;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(StatePath));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("removedThrough", out var r)
                && r.TryGetInt64(out long v) && v >= 0 && v <= AnalyticsWire.MaxSeq)
            {
                return v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        // Without the mark, delivered events still in the file are sent again; the server drops them by id.
        // A mark out of range counts as damaged too: numbering on from it would run past what a seq can hold.
        log.Warning($"Analytics queue: {StatePath} is damaged; events already delivered may be sent again.");
        damaged = true;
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
        AtomicFile.Write(QueuePath, content);
    }

    private void OpenAppend()
    {
        if (append != null) return;
        // Every line reaches the OS inside its Write, at the end of the file even if another writer added to it.
        append = new AppendFile(QueuePath);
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
}
