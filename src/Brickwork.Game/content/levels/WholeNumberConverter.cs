using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// A whole number of a level file as JSON means it: <c>2</c>, <c>2.0</c> and <c>2e0</c> are the same
/// number, as the schema's "integer" says. A fraction, or a number past what the field holds, is refused.
/// </summary>
internal sealed class WholeNumberConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("A whole number is expected here.");
        if (reader.TryGetInt32(out int i)) return i;
        double d = reader.GetDouble();
        if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw new JsonException(d == Math.Floor(d) ? "This whole number is too large for the field." : "A whole number is expected here, not a fraction.");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
