using System.Text.Json;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Flow;

/// <summary>Reading the game's JSON content files: comments and trailing commas allowed, faults named by file.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(source, $"is not valid JSON: {e.Message}");
        }
    }

    /// <summary>The text of a content file; a missing or unreadable one is a content error naming it.</summary>
    public static string Read(string path, string whatNeedsIt)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, $"is missing: {whatNeedsIt}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"cannot be read: {e.Message}");
        }
    }
}
