using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Services;
using Brickwork.Engine.Ui;

namespace Brickwork.Services;

/// <summary>
/// The analytics wire format: one queue line per event (<c>{"id","seq","time","event","properties"}</c>,
/// properties in insertion order) and the upload body that carries queued lines as they are.
/// </summary>
internal static class AnalyticsWire
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Bytes of <c>{"events":[</c> and <c>]}</c> around the lines of a request body.</summary>
    public const int BatchEnvelopeBytes = 13;

    /// <summary>Writes the request body of a batch: <c>{"events":[…]}</c> with the queued lines as they are.</summary>
    public static byte[] BuildBody(List<AnalyticsQueue.Record> batch)
    {
        // The lines lose their newlines and gain commas between them: one byte fewer than their sum.
        int size = BatchEnvelopeBytes;
        for (int i = 0; i < batch.Count; i++) size += batch[i].Line.Length;
        if (batch.Count > 0) size--;
        var body = new byte[size];
        int at = Encoding.ASCII.GetBytes("{\"events\":[", 0, 11, body, 0);
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) body[at++] = (byte)',';
            var line = batch[i].Line;
            Buffer.BlockCopy(line, 0, body, at, line.Length - 1);
            at += line.Length - 1;
        }
        body[at++] = (byte)']';
        body[at] = (byte)'}';
        return body;
    }

    /// <summary>One queue line: <c>{"id","seq","time","event","properties"}</c> and a newline; no properties member without a map.</summary>
    public static byte[] BuildLine(long seq, string id, DateTime utc, string eventName, AnalyticsProperties? properties)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteNumber("seq", seq);
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            if (properties != null)
            {
                w.WriteStartObject("properties");
                for (int i = 0; i < properties.Count; i++)
                {
                    var p = properties[i];
                    if (p.Value.IsString) w.WriteString(p.Key, p.Value.Text);
                    else w.WriteNumber(p.Key, p.Value.Number);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    /// <summary>The seq, id and event name of a queue line; false for a line that is not one.</summary>
    public static bool TryReadLine(ReadOnlySpan<byte> line, out long seq, out string id, out string name)
    {
        seq = 0;
        id = name = "";
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("seq", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out seq) || seq <= 0) return false;
            if (!root.TryGetProperty("id", out var i) || i.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("event", out var n) || n.ValueKind != JsonValueKind.String) return false;
            id = i.GetString() ?? "";
            name = n.GetString() ?? "";
            return id.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
