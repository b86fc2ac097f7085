using System.Runtime.InteropServices;

namespace Brickwork.Testing;

/// <summary>Files that are not plain files, for the readers that must not be stalled by them.</summary>
public static class SpecialFiles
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
