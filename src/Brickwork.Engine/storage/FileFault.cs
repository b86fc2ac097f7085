namespace Brickwork.Engine.Storage;

/// <summary>
/// Why a file could not be written, in a few plain words a player can act on (the log keeps the
/// system's own message). Only printable ASCII, so the interface's font can show it.
/// </summary>
public static class FileFault
{
    public const string DiskFull = "the disk is full";
    public const string ReadOnly = "the disk is read-only";
    public const string Denied = "the data folder may not be written";
    public const string FolderInTheWay = "a folder stands where its file belongs";
    public const string Other = "the data folder cannot be written";

    /// <summary>One of the constants above for <paramref name="e"/>.</summary>
    public static string Reason(Exception e)
    {
        if (e is FolderInTheWayException) return FolderInTheWay;
        if (e is UnauthorizedAccessException) return Denied;
        if (e is not IOException) return Other;
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
        {
            // ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL; ERROR_WRITE_PROTECT; ERROR_ACCESS_DENIED.
            return (code & 0xFFFF) switch
            {
                39 or 112 => DiskFull,
                19 => ReadOnly,
                5 => Denied,
                _ => Other,
            };
        }
        // .NET gives the errno: ENOSPC, EDQUOT (122 on Linux, 69 elsewhere), EROFS, EACCES and EPERM.
        return code switch
        {
            28 => DiskFull,
            122 when OperatingSystem.IsLinux() => DiskFull,
            69 when !OperatingSystem.IsLinux() => DiskFull,
            30 => ReadOnly,
            13 or 1 => Denied,
            _ => Other,
        };
    }
}
