using System.Text.RegularExpressions;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Texts;

/// <summary>
/// The interface's texts in every language it speaks, one table a language in <c>content/texts/</c>
/// (<c>en.json</c>, <c>zh.json</c>, <c>ru.json</c>), checked against each other and against the font
/// the window draws them with.
/// </summary>
public sealed partial class TextTables
{
    /// <summary>The font the interface is drawn with, inside the content folder.</summary>
    public const string FontFile = "fonts/WenQuanYiMicroHei-Subset.ttf";

    /// <summary>Each table's file inside the content folder, by language (the default speaks English).</summary>
    public static string FileOf(Language language) => language switch
    {
        Language.Chinese => "texts/zh.json",
        Language.Russian => "texts/ru.json",
        _ => "texts/en.json",
    };

    /// <summary>The languages a player can choose, in the order the switch shows them.</summary>
    public static readonly Language[] Choices = [Language.English, Language.Chinese, Language.Russian];

    /// <summary>Each choice's short name (as <c>--language</c> takes it), in the same order.</summary>
    public static readonly string[] Codes = ["en", "zh", "ru"];

    /// <summary>The language of a short name; null for one that names none.</summary>
    public static Language? FromCode(string code) => Array.IndexOf(Codes, code) is int i and >= 0 ? Choices[i] : null;

    /// <summary>The short name of a language (the default's is English's).</summary>
    public static string CodeOf(Language language) => Codes[Math.Max(0, Array.IndexOf(Choices, language))];

    private readonly TextTable english, chinese, russian;

    private TextTables(TextTable english, TextTable chinese, TextTable russian)
    {
        this.english = english;
        this.chinese = chinese;
        this.russian = russian;
    }

    /// <summary>The table of <paramref name="language"/>; the default's is the English one.</summary>
    public TextTable For(Language language) => language switch
    {
        Language.Chinese => chinese,
        Language.Russian => russian,
        _ => english,
    };

    /// <summary>Reads and checks every table; the first fault is a <see cref="ContentException"/> naming its file and key.</summary>
    public static TextTables Load(string folder)
    {
        var problems = new List<string>();
        var tables = Read(folder, problems);
        if (problems.Count > 0 || tables == null) throw new ContentException(Split(problems[0]).File, Split(problems[0]).Problem);
        return tables;
    }

    /// <summary>Every fault of the tables, one line each naming the file and the key; none when all is well.</summary>
    public static List<string> Check(string folder)
    {
        var problems = new List<string>();
        Read(folder, problems);
        return problems;
    }

    private static TextTables? Read(string folder, List<string> problems)
    {
        var read = new TextTable?[Choices.Length];
        for (int i = 0; i < Choices.Length; i++)
        {
            string file = FileOf(Choices[i]);
            string? path = Inside(folder, file, problems);
            read[i] = path == null ? null : TextTable.Read(path, file, problems);
        }
        if (read[0] is { } en)
        {
            for (int i = 1; i < read.Length; i++) if (read[i] is { } other) SameNumbers(en, other, problems);
        }
        if (Array.IndexOf(read, null) >= 0) return null;
        DrawableByTheFont(folder, read!, problems);
        return new TextTables(read[0]!, read[1]!, read[2]!);
    }

    private static string? Inside(string folder, string file, List<string> problems)
    {
        try
        {
            return ContentJson.Inside(folder, file);
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }

    // A text names its numbers ("{0}"): each language's must be the ones the English text has.
    private static void SameNumbers(TextTable english, TextTable other, List<string> problems)
    {
        foreach (var (key, text) in other.Entries)
        {
            if (!english.Entries.TryGetValue(key, out var en)) continue;
            string want = Numbers(en), have = Numbers(text);
            if (want != have)
                problems.Add($"{other.File}: $['{key}'] must hold the numbers {Shown(want)} as the English text does, not {Shown(have)}");
        }
    }

    private static void DrawableByTheFont(string folder, TextTable[] tables, List<string> problems)
    {
        HashSet<int> glyphs;
        try
        {
            var path = ContentJson.Inside(folder, FontFile);
            glyphs = FontCmap.Read(ContentJson.ReadBytes(path, "the interface is drawn with it"));
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return;
        }
        catch (InvalidDataException e)
        {
            problems.Add($"{FontFile}: cannot be read as a font: {e.Message}");
            return;
        }
        foreach (var table in tables)
        {
            foreach (var key in TextKeys.All)
            {
                if (!table.Entries.TryGetValue(key, out var text)) continue;
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value == '\n' || glyphs.Contains(rune.Value)) continue;
                    problems.Add($"{table.File}: $['{key}'] has \"{rune}\" (U+{rune.Value:X4}), which the font {FontFile} cannot draw");
                    break;
                }
            }
        }
    }

    private static string Numbers(string text)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in NumberPattern().Matches(text)) found.Add(m.Value);
        return string.Join(" ", found);
    }

    private static string Shown(string numbers) => numbers.Length == 0 ? "(none)" : numbers;

    private static (string File, string Problem) Split(string line)
    {
        int at = line.IndexOf(": ", StringComparison.Ordinal);
        return at < 0 ? ("texts", line) : (line[..at], line[(at + 2)..]);
    }

    [GeneratedRegex(@"\{[0-9]+\}")]
    private static partial Regex NumberPattern();
}
