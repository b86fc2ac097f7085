using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brickwork.Engine.Storage;

/// <summary>
/// Reads a small file of ours whole, but only a regular file and only up to a size bound. Whatever
/// sits in a data folder may be a named pipe (opening it for reading waits for a writer forever), a
/// link to a device such as /dev/zero (endless), or a huge file; none of those may stall or exhaust
/// the start-up.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The content of <paramref name="path"/>, or null with <paramref name="fault"/> saying why it is
    /// not a file of at most <paramref name="maxBytes"/> bytes ("it is …", to follow "because").
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It cannot be opened or read; the message says why.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[]? Read(string path, long maxBytes, out string? fault)
    {
        using var fs = OpenRegular(path, out fault);
        if (fs == null) return null;
        long length = fs.Length;
        if (length > maxBytes)
        {
            fault = $"it is {length} bytes long, far larger than such a file can be";
            return null;
        }
        // One byte more than the size the file claims: a device that reports a size and reads on past
        // it shows itself here without our reading on with it.
        var buffer = new byte[length + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > length)
        {
            fault = "it is not a regular file (a device)";
            return null;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// <paramref name="path"/> opened for reading at its start, or null with <paramref name="fault"/>
    /// saying why it is not a regular file ("it is …", to follow "because"). For a file too large to
    /// read whole: the caller reads it in pieces, up to the length it has now.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It cannot be opened or read; the message says why.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream? OpenRegular(string path, out string? fault)
    {
        fault = null;
        if (Directory.Exists(path))
        {
            fault = "it is a folder, not a file";
            return null;
        }
        var fs = OpenForReading(path);
        try
        {
            if (!fs.CanSeek)
            {
                fault = "it is not a regular file (a pipe or a device)";
            }
            else if (fs.Length == 0)
            {
                // Devices such as /dev/zero claim no size and read on for ever; an empty file has nothing to give.
                Span<byte> probe = stackalloc byte[1];
                if (fs.Read(probe) > 0) fault = "it is not a regular file (a device)";
                else fs.Seek(0, SeekOrigin.Begin);
            }
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        if (fault == null) return fs;
        fs.Dispose();
        return null;
    }

    /// <summary>
    /// Whether a named pipe or a socket sits at <paramref name="path"/>: opening it for writing would
    /// wait for a reader (or fail), so a writer of ours leaves it alone. False for a missing path.
    /// </summary>
    public static bool IsPipeOrSocket(string path)
    {
        if (!File.Exists(path) || (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())) return false;
        try
        {
            using var fs = OpenForReading(path);
            return !fs.CanSeek;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false; // a plain file we may not read; the writer's own open says what is wrong
        }
        catch (IOException)
        {
            return true; // a socket cannot be opened as a file
        }
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // Non-blocking, so that a named pipe opens at once (and then shows as unseekable) instead of
        // waiting for a writer. .NET offers no such flag, hence libc.
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000; // O_NONBLOCK | O_CLOEXEC
        int fd = open(Encoding.UTF8.GetBytes(path + "\0"), flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})."),
                _ => new IOException($"'{path}' cannot be opened: {why}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);
}
