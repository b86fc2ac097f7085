using System.Globalization;

namespace Brickwork.Engine.Storage;

/// <summary>
/// Keeps a file that could not be used under a new name beside it, so that nothing of the player's is
/// destroyed (the settings store, the install id and the service clients' files).
/// </summary>
public static class BrokenFile
{
    /// <summary>
    /// Moves (or, with <paramref name="copy"/>, copies) <paramref name="path"/> to
    /// <c>&lt;name&gt;.broken-&lt;UTC time&gt;</c> (with a number after it when that name is taken) and returns the new path.
    /// </summary>
    /// <exception cref="IOException">It could not be kept; <paramref name="path"/> is then unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string KeepAside(string path, bool copy = false)
    {
        // The system would say "could not find file": a folder in a file's place is left as it is, and said so.
        if (Directory.Exists(path)) throw new FolderInTheWayException(path);
        string stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 1; ; n++)
        {
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (n < 100 && (File.Exists(aside) || Directory.Exists(aside)))
            {
                aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
