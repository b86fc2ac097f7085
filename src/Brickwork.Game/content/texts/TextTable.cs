using System.Text.Json;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Texts;

/// <summary>
/// One language's texts, read from its file in <c>content/texts/</c>: a JSON object of
/// <see cref="TextKeys"/> to strings. A file is good when it gives every key, no other, each a
/// non-empty string with the same numbers ("{0}", "{1}") as the English text has.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> texts;

    private TextTable(string file, Dictionary<string, string> texts)
    {
        File = file;
        this.texts = texts;
    }

    /// <summary>The file's path inside the content folder (<c>texts/zh.json</c>).</summary>
    public string File { get; }

    /// <summary>The text under <paramref name="key"/>; every known key is there once the table is read.</summary>
    public string this[string key] => texts[key];

    /// <summary>Every key the file gives and its text, in no particular order.</summary>
    public IReadOnlyDictionary<string, string> Entries => texts;

    /// <summary>
    /// Reads the table at <paramref name="path"/> (named <paramref name="file"/> in faults) and adds a
    /// line to <paramref name="problems"/> for each fault; null when the file cannot be read as a table.
    /// </summary>
    internal static TextTable? Read(string path, string file, List<string> problems)
    {
        string json;
        try
        {
            json = ContentJson.Read(path, "every language's texts are content");
        }
        catch (ContentException e)
        {
            problems.Add(Named(file, e));
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = ContentJson.Parse(json, file);
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: $ must be an object of texts by name");
                return null;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? name = ContentJson.NameOf(p);
                string? text = ContentJson.TextOf(p.Value);
                if (name == null)
                    problems.Add($"{file}: $ has a name that holds half a surrogate pair (an escape such as \"\\ud800\" without its other half), which is no text");
                else if (!given.Add(name))
                    problems.Add($"{file}: $['{name}'] is given twice");
                else if (Array.IndexOf(TextKeys.All, name) < 0)
                    problems.Add($"{file}: $['{name}'] is not a text the game shows");
                else if (p.Value.ValueKind == JsonValueKind.String && text == null)
                    problems.Add($"{file}: $['{name}'] holds half a surrogate pair (an escape such as \"\\ud800\" without its other half), which is no text");
                else if (text == null || text.Trim().Length == 0)
                    problems.Add($"{file}: $['{name}'] must be a text (a string that is not blank)");
                else texts.Add(name, text);
            }
            foreach (var key in TextKeys.All)
                if (!given.Contains(key)) problems.Add($"{file}: $['{key}'] is missing");
            return new TextTable(file, texts);
        }
    }

    // A read fault names the full path; the check's lines name the file as the content folder holds it.
    private static string Named(string file, ContentException e) =>
        file + e.Message[e.File.Length..];
}
