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
}
