namespace Brickwork.Engine.Storage;

/// <summary>
/// One running game per data folder: an exclusive OS lock on <c>brickwork.lock</c> in it, held until
/// <see cref="Dispose"/>. Two games on one folder would append to the same queue through their own
/// file positions and overwrite each other's settings. The lock belongs to the open file, so a crash
/// or a kill releases it with the process.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brickwork.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public string FilePath => stream.Name;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist); null when another process holds it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be opened for another reason; the message names it.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder cannot be locked (\"{path}\"): {e.Message}", e);
        }
    }

    // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: .NET passes flock's errno on,
    // EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream.Dispose();
}
