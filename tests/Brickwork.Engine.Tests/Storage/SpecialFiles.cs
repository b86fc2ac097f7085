using System.Runtime.InteropServices;

namespace Brickwork.Engine.Tests.Storage;

/// <summary>Files that are not plain files, for the readers that must not be stalled by them.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x180 /* 0600 */) != 0) throw new IOException($"mkfifo failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Runs <paramref name="open"/>, which must come back: a reader stuck on the named pipe at
    /// <paramref name="pipe"/> fails the test, and is then freed so that the run can end.
    /// </summary>
    public static T WithinBound<T>(Func<T> open, string pipe)
    {
        var task = Task.Run(open);
        if (task.Wait(TimeSpan.FromSeconds(30))) return task.Result;
        // Read-write never waits on a pipe (on Linux) and frees a stuck reader or writer alike; it
        // stays open until the work is done, since that may open the pipe again.
        using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) task.Wait(TimeSpan.FromSeconds(30));
        throw new Xunit.Sdk.XunitException("opening the data folder's file hung");
    }
}

/// <summary>A fact about file permissions, skipped for root, which reads and writes whatever a file's mode says.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    [DllImport("libc")]
    private static extern uint geteuid();

    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && geteuid() == 0) Skip = "running as root: a file's mode does not stop root from reading it";
    }
}
