namespace Brickwork.Desktop;

/// <summary>Whether <c>--screenshot FILE</c> can be written, asked before the run so a long run is not played for nothing.</summary>
internal static class ScreenshotTarget
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be written, or null when it can. Its folder is made if it is
    /// missing (the shot would make it anyway); an existing file is opened without being changed, a new
    /// one is made and removed again.
    /// </summary>
    public static string? Fault(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (var up = folder; up != null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"\"{up}\" is a file, not a folder";
            }
            // The system's "could not find file" for a folder that may not be made (under /proc, say) misleads.
            return e is FileNotFoundException or DirectoryNotFoundException
                ? $"its folder \"{folder}\" does not exist and cannot be made"
                : $"its folder \"{folder}\" cannot be made ({e.Message.TrimEnd('.')})";
        }
        try
        {
            if (File.Exists(path))
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            }
            else
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
