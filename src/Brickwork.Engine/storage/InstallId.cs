using System.Text;

namespace Brickwork.Engine.Storage;

/// <summary>
/// A random id of this installation (UUID text), made at the first launch and kept in its own file
/// <c>install-id</c> in the data folder — apart from the settings, which a progress reset erases, and
/// never derived from the hardware. Read by the host at start-up for the services that need it.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    /// <summary>
    /// The id kept in <paramref name="folder"/>, made and written (atomically) when there is none.
    /// An empty file is replaced by a new id, with one log line. A file that holds no valid id (a
    /// byte-order mark, braces) or cannot be read (no permission, not a regular file, far too large)
    /// may still hold the id the services know this installation by: it is kept as <c>install-id.broken-&lt;UTC time&gt;</c>
    /// before a new id takes its place, and the log says so. When the file cannot be written (or
    /// kept aside) the new id serves this run only, and the log says so.
    /// </summary>
    public static string LoadOrCreate(string folder, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        string? fault = null;
        bool unread = false;
        try
        {
            if (File.Exists(path))
            {
                // An id is 36 characters; a big file is not ours, and is not worth reading.
                byte[]? bytes = BoundedFile.Read(path, 256, out fault);
                unread = bytes == null;
                if (bytes != null)
                {
                    string text = Encoding.UTF8.GetString(bytes).Trim();
                    if (IsValid(text)) return Guid.ParseExact(text, "D").ToString("D");
                    fault = text.Length == 0 ? "it is empty" : "it holds no valid id";
                    // Only an empty file holds nothing worth keeping.
                    unread = text.Length > 0;
                }
            }
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the read: a first launch after all.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "it cannot be read: " + e.Message;
            unread = true;
        }

        string id = Guid.NewGuid().ToString("D");
        string? aside = null;
        try
        {
            if (unread) aside = BrokenFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The install id file \"{path}\" was not used because {fault}, and it could not be kept aside ({e.Message}); a new id serves this run only.");
            return id;
        }
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
            if (aside != null) log.Warning($"The install id file \"{path}\" was not used because {fault}. It was kept as \"{Path.GetFileName(aside)}\"; a new id was made.");
            else if (fault != null) log.Warning($"The install id file \"{path}\" was replaced with a new id because {fault}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The install id could not be saved to \"{path}\" ({e.Message}); a new one serves this run only.");
        }
        return id;
    }

    /// <summary>The id kept in <paramref name="folder"/>, or null when there is none that is usable; nothing is written.</summary>
    public static string? Peek(string folder)
    {
        try
        {
            byte[]? bytes = BoundedFile.Read(Path.Combine(Path.GetFullPath(folder), FileName), 256, out _);
            string text = bytes == null ? "" : Encoding.UTF8.GetString(bytes).Trim();
            return IsValid(text) ? Guid.ParseExact(text, "D").ToString("D") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="text"/> is a usable id: UUID text with hyphens, not all zeros.</summary>
    public static bool IsValid(string text) => Guid.TryParseExact(text, "D", out var g) && g != Guid.Empty;
}
