using System.Runtime.InteropServices;
using System.Text;

namespace Brickwork.Engine.Storage;

/// <summary>
/// Replaces a small file so that a crash at any moment leaves either the old or the new content,
/// never a torn one: write a temporary file beside it, flush it to the disk, rename it over the old.
/// Neither name is written through: a link at either is replaced by the file, not followed.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file that <see cref="Write"/> uses for <paramref name="path"/>; one left behind is a crash's leftover.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    /// <exception cref="IOException">The file could not be written (the old one is then unchanged).</exception>
    /// <exception cref="FolderInTheWayException">A folder stands where the file or its temporary file goes.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string temp = TempPathOf(path);
        // The system would say "access denied" or "is a directory"; say which folder is in the way.
        if (Directory.Exists(temp)) throw new FolderInTheWayException(temp);
        if (Directory.Exists(path)) throw new FolderInTheWayException(path);
        try
        {
            // Whatever stands at the temporary name (a crash's leftover, or a link leading out of the
            // folder) is removed, and the file made new: a link put there meanwhile makes the write
            // fail rather than be followed to overwrite a file elsewhere.
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // The rename itself lives in the folder's entry table: without syncing the folder, a power cut
    // right after the rename may bring the old file back. .NET cannot open a folder, so libc does it.
    private static bool syncUnavailable;

    private static void SyncFolder(string? folder)
    {
        if (folder == null || syncUnavailable || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(Encoding.UTF8.GetBytes(folder + "\0"), 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            syncUnavailable = true;
        }
    }

    [DllImport("libc")]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc")]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
