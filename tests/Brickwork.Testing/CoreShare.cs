using System.Security.Cryptography;
using System.Text;

namespace Brickwork.Testing;

/// <summary>
/// Keeps the test that loads every core (the level fuzzer) apart from the tests that run in real time
/// (the window and sound tests), which dotnet test runs beside it in another test assembly: a lock
/// file of this checkout, held shared while real-time tests run and alone by the fuzzer, so that the
/// one never starves the others' frames. Checkouts side by side on one machine do not wait on each other.
/// </summary>
public static class CoreShare
{
    /// <summary>Waits until no real-time tests run, and keeps them from starting until disposed.</summary>
    public static IDisposable Alone() => Take(FileShare.None);

    /// <summary>Waits until the fuzzer is done, and keeps it from starting until disposed (others may share).</summary>
    public static IDisposable Beside() => Take(FileShare.ReadWrite);

    // A lock that is not had within this time is given up: the tests then merely run together, as before.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    private static IDisposable Take(FileShare share)
    {
        // On Unix a FileShare.None open takes flock's exclusive lock and any other its shared one.
        var path = LockPath();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
            }
            catch (IOException) when (waited.Elapsed < Patience)
            {
                Thread.Sleep(100);
            }
            catch (IOException)
            {
                return new MemoryStream();
            }
        }
    }

    // Named after the checkout (the folder holding the solution), in the system's temp folder.
    private static string LockPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brickwork.slnx"))) dir = dir.Parent;
        var root = dir?.FullName ?? AppContext.BaseDirectory;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(root)), 0, 6);
        return Path.Combine(Path.GetTempPath(), $"brickwork-cores-{hash}.lock");
    }
}
