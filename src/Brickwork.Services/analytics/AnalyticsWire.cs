using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickwork.Engine.Services.Analytics;

namespace Brickwork.Services.Analytics;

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

    /// <summary>
    /// The largest sequence number handed out: the largest integer that every JSON reader (a collector
    /// written in JavaScript too) keeps exactly. Numbers beyond it are renumbered, never wrapped around.
    /// </summary>
    public const long MaxSeq = (1L << 53) - 1;

    /// <summary>
    /// The seq, id and event name of a queue line; false for a line that is not one. A seq outside
    /// 1..<see cref="MaxSeq"/> (an event is still an event with a broken number) reads as 0.
    /// </summary>
    public static bool TryReadLine(ReadOnlySpan<byte> line, out long seq, out string id, out string name) =>
        Read(line, wantText: true, out seq, out id, out name);

    /// <summary><see cref="TryReadLine"/> without making the strings: a whole queue file can be gone through with nothing allocated per line.</summary>
    public static bool TryScanLine(ReadOnlySpan<byte> line, out long seq) => Read(line, wantText: false, out seq, out _, out _);

    private static bool Read(ReadOnlySpan<byte> line, bool wantText, out long seq, out string id, out string name)
    {
        seq = 0;
        id = name = "";
        bool hasSeq = false, hasId = false, hasName = false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            // The members of the event object. A member given twice counts with its last value.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                int member = reader.ValueTextEquals("seq"u8) ? 1 : reader.ValueTextEquals("id"u8) ? 2 : reader.ValueTextEquals("event"u8) ? 3 : 0;
                reader.Read();
                bool isString = reader.TokenType == JsonTokenType.String;
                switch (member)
                {
                    case 1:
                        hasSeq = reader.TokenType == JsonTokenType.Number;
                        if (!hasSeq || !reader.TryGetInt64(out seq) || seq <= 0 || seq > MaxSeq) seq = 0;
                        break;
                    case 2:
                        hasId = isString && reader.ValueSpan.Length > 0 && IsText(ref reader, wantText, out id);
                        break;
                    case 3:
                        hasName = isString && IsText(ref reader, wantText, out name);
                        break;
                }
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            // The line is the event and nothing else: anything after it (which the reader refuses as
            // a second value) would make the line one that renumbering cannot rewrite.
            if (reader.Read()) return false;
            if (!hasId) id = "";
            if (!hasName) name = "";
            return hasSeq && hasId && hasName;
        }
        // InvalidOperationException: a string that is not UTF-8.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Whether the string token is text (UTF-8 that makes characters); its value when <paramref name="want"/>.</summary>
    private static bool IsText(ref Utf8JsonReader reader, bool want, out string value)
    {
        value = "";
        if (!want && !reader.ValueIsEscaped) return System.Text.Unicode.Utf8.IsValid(reader.ValueSpan);
        // Escapes may hide a lone surrogate, which only making the string shows.
        var text = reader.GetString()!;
        if (want) value = text;
        return true;
    }

    /// <summary>The same queue line with another seq; every other member as it was, in its place.</summary>
    public static byte[] WithSeq(byte[] line, long seq)
    {
        var buffer = new ArrayBufferWriter<byte>(line.Length + 16);
        using (var doc = JsonDocument.Parse(line.AsMemory(0, line.Length - 1)))
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.NameEquals("seq")) w.WriteNumber("seq", seq);
                else member.WriteTo(w);
            }
            w.WriteEndObject();
        }
        var result = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(result);
        result[^1] = (byte)'\n';
        return result;
    }
}
