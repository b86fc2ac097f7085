using System.Globalization;
using System.Text.Json;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The walls the level list has made rather than read: <c>"generator": { "prefix": "Wall", "seed": 23 }</c>
/// in <c>levels.json</c> says that a listed name made of the prefix and a level number ("Wall13") is
/// built by <see cref="WallGenerator"/> for that number from the seed, with no file of its own. Every
/// other name is read from <c>levels/&lt;Name&gt;.json</c>. The same seed makes the same walls on every
/// machine, so a player's level 40 is everybody's level 40.
/// </summary>
public sealed class GeneratedRun
{
    /// <summary>The highest level number a generated name may carry.</summary>
    public const int MaxNumber = 99_999;

    public GeneratedRun(string prefix, ulong seed)
    {
        Prefix = prefix;
        Seed = seed;
    }

    /// <summary>What a generated name starts with; the level number follows it.</summary>
    public string Prefix { get; }

    /// <summary>The seed every generated wall is made from.</summary>
    public ulong Seed { get; }

    /// <summary>
    /// True when <paramref name="name"/> names a generated wall: the prefix, then a level number from 1
    /// to <see cref="MaxNumber"/> written without leading zeros.
    /// </summary>
    public bool TryNumber(string name, out int number)
    {
        number = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(Prefix.Length);
        if (digits.Length == 0 || digits[0] == '0') return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number <= MaxNumber) return true;
        number = 0;
        return false;
    }

    /// <summary>
    /// For a name that starts with the prefix and goes on in digits but is no generated name, why
    /// ("its number starts with 0"); null for any other name, generated or not.
    /// </summary>
    public string? WhyNotGenerated(string name)
    {
        if (TryNumber(name, out _) || !name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(Prefix.Length);
        if (digits.Length == 0 || !char.IsAsciiDigit(digits[0])) return null;
        foreach (char c in digits)
            if (!char.IsAsciiDigit(c)) return null;
        return digits[0] == '0'
            ? "its number starts with 0"
            : $"its number is above {MaxNumber.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The generated wall of level <paramref name="number"/>, checked as a level file is; named <paramref name="name"/>.</summary>
    public LevelDescription Make(string name, int number, string listSource)
    {
        var d = WallGenerator.Generate(Seed, number) with { Name = name };
        LevelDescriptionCheck.Validate(d, $"{listSource}: {name} (generated from seed {Seed.ToString(CultureInfo.InvariantCulture)})");
        return d;
    }

    /// <summary>The list's <c>"generator"</c>, or null when it has none; a malformed one is a content error naming the list.</summary>
    public static GeneratedRun? Parse(string json, string source)
    {
        using var doc = ContentJson.Parse(json, source);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("generator", out var g)) return null;
        if (g.ValueKind != JsonValueKind.Object)
            throw new ContentException(source, "generator must be an object: { \"prefix\": \"Wall\", \"seed\": 23 }.");
        foreach (var p in g.EnumerateObject())
            if (ContentJson.NameOf(p) is not ("prefix" or "seed"))
                throw new ContentException(source, $"generator.{ContentJson.NameOf(p) ?? "(a name that is no text)"} is not a field of the generator (it has \"prefix\" and \"seed\").");
        if (!g.TryGetProperty("prefix", out var prefix) || ContentJson.TextOf(prefix) is not { Length: > 0 } text || !LevelLoader.IsValidSceneName(text) || char.IsAsciiDigit(text[^1]))
            throw new ContentException(source, "generator.prefix must be the start of a scene name (letters, digits, '_' and '-', not ending in a digit), like \"Wall\".");
        if (!g.TryGetProperty("seed", out var seed) || seed.ValueKind != JsonValueKind.Number || !seed.TryGetUInt64(out ulong value))
            throw new ContentException(source, "generator.seed must be a whole number from 0 up.");
        return new GeneratedRun(text, value);
    }
}
