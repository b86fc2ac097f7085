using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brickwork.Services.Analytics;

/// <summary>
/// A file opened for appending only, with the OS's append mode (O_APPEND): every write lands at the
/// end of the file as it is at that moment, so two writers on one file add lines instead of writing
/// over each other's. .NET's own FileMode.Append only seeks to the end once and then writes at its
/// own position, which is what lost events when two processes shared a queue; libc opens it here.
/// Elsewhere than Linux and macOS it falls back to a stream positioned at the end.
/// </summary>
internal sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly int fd = -1;
    private readonly FileStream? stream;

    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public AppendFile(string path)
    {
        int flags = AppendFlags();
        if (flags != 0)
        {
            // Created through .NET first: libc's open with O_CREAT takes a variadic mode argument,
            // which P/Invoke cannot pass on every platform.
            using (File.Open(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            fd = open(Encoding.UTF8.GetBytes(path + "\0"), flags);
            if (fd < 0) throw Failure("cannot be opened for appending", path);
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return;
        }
        stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
    }

    /// <summary>Writes the bytes at the end of the file, all of them before it returns.</summary>
    public void Write(byte[] bytes)
    {
        if (stream != null)
        {
            stream.Write(bytes, 0, bytes.Length);
            return;
        }
        int done = 0;
        while (done < bytes.Length)
        {
            nint n = write(fd, ref bytes[done], bytes.Length - done);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == EINTR) continue;
                throw Failure("cannot be written", null);
            }
            done += (int)n;
        }
    }

    public void FlushToDisk()
    {
        if (stream != null) stream.Flush(flushToDisk: true);
        else RandomAccess.FlushToDisk(handle!);
    }

    /// <summary>Empties the file in place.</summary>
    public void Truncate()
    {
        if (stream != null) stream.SetLength(0);
        else RandomAccess.SetLength(handle!, 0);
    }

    public void Dispose()
    {
        stream?.Dispose();
        handle?.Dispose();
    }

    private static IOException Failure(string what, string? path)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{path ?? "the file"} {what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    private const int EINTR = 4;

    // O_WRONLY | O_APPEND | O_CLOEXEC; 0 where the values are not known (then the stream is used).
    private static int AppendFlags()
    {
        if (OperatingSystem.IsLinux()) return 0x1 | 0x400 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x1 | 0x8 | 0x1000000;
        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);
}
