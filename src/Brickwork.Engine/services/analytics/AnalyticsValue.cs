using System.Globalization;

namespace Brickwork.Engine.Services.Analytics;

/// <summary>A property value of an analytics event: a 32-bit integer (sent as a number) or a string.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly string? text;

    public AnalyticsValue(int number)
    {
        Number = number;
        text = null;
    }

    public AnalyticsValue(string text)
    {
        Number = 0;
        this.text = text ?? "";
    }

    public bool IsString => text != null;

    /// <summary>The number (0 for a string value).</summary>
    public int Number { get; }

    /// <summary>The string (null for a number value).</summary>
    public string? Text => text;

    public static implicit operator AnalyticsValue(int number) => new(number);

    public static implicit operator AnalyticsValue(string text) => new(text);

    public bool Equals(AnalyticsValue other) => IsString == other.IsString && Number == other.Number && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsValue v && Equals(v);

    public override int GetHashCode() => IsString ? text!.GetHashCode(StringComparison.Ordinal) : Number;

    public static bool operator ==(AnalyticsValue a, AnalyticsValue b) => a.Equals(b);

    public static bool operator !=(AnalyticsValue a, AnalyticsValue b) => !a.Equals(b);

    public override string ToString() => text ?? Number.ToString(CultureInfo.InvariantCulture);
}
