namespace Brickwork.Engine.Storage;

/// <summary>
/// Files kept to save work at the next start (painted sprites, synthesised sounds), each named after
/// the build that made it. A cache is only ever a shortcut: a reader checks it whole and makes the
/// thing afresh when it is missing or wrong, so a write that fails or is cut short costs nothing
/// but the time next start.
/// </summary>
public static class CacheFiles
{
    /// <summary>How long another build's cache is spared: a second build in use beside this one (an update being tried, a developer's branch) keeps its own.</summary>
    public static readonly TimeSpan SpareOthersFor = TimeSpan.FromDays(1);

    /// <summary>How many other builds' caches of a kind are spared at most (the most lately written), so that a day of rebuilds does not fill the disk.</summary>
    public const int SpareOthers = 3;

    /// <summary>
    /// Writes <paramref name="path"/> whole or not at all: into a temporary file of this process's
    /// beside it, made new (a link standing there makes the write fail rather than be followed), then
    /// renamed over the old file (a link at the path is replaced, not written through). Unflushed: a
    /// cache cut short by a crash fails its reader's check. The folder is made if missing. False when
    /// it could not be written; nothing is left behind then.
    /// </summary>
    public static bool TryReplace(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.Delete(temp);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) write(f);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Deletes the caches other builds left beside <paramref name="path"/> (each is megabytes, and no
    /// build reads another's), but for the <see cref="SpareOthers"/> most lately written of those
    /// written within <see cref="SpareOthersFor"/>. Only files named as this kind of cache
    /// (<paramref name="prefix"/>…<paramref name="suffix"/>) go; anything else in the folder is not ours to touch.
    /// </summary>
    public static void DeleteOtherBuilds(string path, string prefix, string suffix)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var own = Path.GetFileName(path);
        var others = new List<(string File, DateTime Written)>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + suffix))
            {
                var name = Path.GetFileName(file);
                // The pattern is matched loosely on some systems: the name is checked again exactly.
                if (name == own || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) continue;
                others.Add((file, File.GetLastWriteTimeUtc(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder keeps the old files; the new cache is written all the same.
            return;
        }
        others.Sort((a, b) => b.Written.CompareTo(a.Written));
        var before = DateTime.UtcNow - SpareOthersFor;
        for (int i = 0; i < others.Count; i++)
        {
            if (i < SpareOthers && others[i].Written >= before) continue;
            try { File.Delete(others[i].File); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
