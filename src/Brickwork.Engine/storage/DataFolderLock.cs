using System.Runtime.InteropServices;
using System.Text;

namespace Brickwork.Engine.Storage;

/// <summary>
/// One running game per data folder: an exclusive OS lock on <c>brickwork.lock</c> in it, held until
/// <see cref="Dispose"/>. Two games on one folder would append to the same queue through their own
/// file positions and overwrite each other's settings. The lock belongs to the open file, so a crash
/// or a kill releases it with the process. On Unix the folder itself is locked too: a lock file can
/// be deleted while a game holds it (and a second game would lock the new file of that name), the
/// folder a game has open cannot be swapped for another under the same name without its files going too.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brickwork.lock";

    private readonly FileStream stream;
    private int folderFd;

    private DataFolderLock(FileStream stream, int folderFd)
    {
        this.stream = stream;
        this.folderFd = folderFd;
    }

    public string FilePath => stream.Name;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist); null when another process holds it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be opened for another reason; the message names it.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        int fd = -1;
        if (!OperatingSystem.IsWindows())
        {
            fd = LockFolder(full, out bool held);
            if (held) return null;
        }
        if (Directory.Exists(path))
        {
            if (fd >= 0) close(fd);
            throw new IOException($"The data folder cannot be locked: \"{path}\" is a folder, where the lock file belongs.");
        }
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), fd);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            if (fd >= 0) close(fd);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (fd >= 0) close(fd);
            throw new IOException($"The data folder cannot be locked (\"{path}\"): {e.Message}", e);
        }
    }

    // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: .NET passes flock's errno on,
    // EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == WouldBlock;

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// An exclusive flock on the folder itself; the descriptor, or -1 when the folder cannot be opened
    /// so (then the lock file alone guards it). <paramref name="held"/>: another process holds it.
    /// </summary>
    private static int LockFolder(string folder, out bool held)
    {
        held = false;
        try
        {
            // O_RDONLY, and O_CLOEXEC on Linux so that no child process inherits the lock.
            int fd = open(Encoding.UTF8.GetBytes(folder + "\0"), OperatingSystem.IsLinux() ? 0x80000 : 0);
            if (fd < 0) return -1;
            if (flock(fd, 2 /* LOCK_EX */ | 4 /* LOCK_NB */) == 0) return fd;
            held = Marshal.GetLastPInvokeError() == WouldBlock;
            close(fd);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        if (folderFd >= 0) close(folderFd);
        folderFd = -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern int close(int fd);
}
