using System.Text;
using System.Text.Json;
using Brickwork.Engine.Storage;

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

    /// <summary>
    /// The text of a JSON string, or null for any other value and for a string escaped as half a
    /// surrogate pair ("\ud800" alone): valid JSON, but no text, and reading it would throw.
    /// </summary>
    public static string? TextOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A property's name, or null when it is escaped as half a surrogate pair (see <see cref="TextOf"/>).</summary>
    public static string? NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The path of <paramref name="relative"/> in the content folder, refused as a content error when it,
    /// or a link on the way to it, leads outside the folder: content reads nothing but content.
    /// </summary>
    public static string Inside(string folder, string relative)
    {
        string root = Resolve(Path.GetFullPath(folder));
        string path = Path.GetFullPath(Path.Combine(root, relative));
        string real = Resolve(path);
        if (!Within(root, path) || !Within(root, real))
            throw new ContentException(path, $"leads outside the content folder \"{root}\" (to \"{real}\"); content is read only from inside it.");
        return real;
    }

    private static bool Within(string root, string path) =>
        path.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Follows links on every part of the path (a linked "levels" folder too); a part that does not
    // exist yet is kept as written (the read then reports the missing file).
    private static string Resolve(string full)
    {
        string? parent = Path.GetDirectoryName(full);
        if (parent == null) return full;
        string resolvedParent = Resolve(parent);
        string here = Path.Combine(resolvedParent, Path.GetFileName(full));
        try
        {
            var info = new FileInfo(here);
            if (info.LinkTarget == null) return here;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? here : Resolve(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return here;
        }
    }

    /// <summary>The largest content file read: a level is a few kilobytes.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>
    /// The text of a content file; a missing or unreadable one is a content error naming it, and so is
    /// one that is no regular file (a pipe would hold the load, a device never end) or far too large.
    /// </summary>
    public static string Read(string path, string whatNeedsIt)
    {
        // UTF-8, with or without its byte-order mark.
        var text = ReadBytes(path, whatNeedsIt).AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>The bytes of a content file, refused as <see cref="Read"/> refuses a file.</summary>
    public static byte[] ReadBytes(string path, string whatNeedsIt)
    {
        try
        {
            return BoundedFile.Read(path, MaxFileBytes, out var fault) ?? throw new ContentException(path, $"was not read because {fault}.");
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
