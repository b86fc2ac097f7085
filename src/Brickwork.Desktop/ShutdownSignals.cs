using System.Runtime.InteropServices;

namespace Brickwork.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to stop after the current frame, so that the run
/// ends the way a closed window does: the session end recorded, the queue on disk, the uploader
/// stopped. The exit code is still the shell's usual 128 + the signal's number. A second signal
/// while stopping is left to the runtime, which ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received; // the first signal's number, 0 for none
    private volatile bool armed;

    private ShutdownSignals() { }

    public static ShutdownSignals Listen()
    {
        var s = new ShutdownSignals();
        // Windows has only Ctrl+C and console close here; the same request serves both.
        s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => s.OnSignal(c, 15)));
        s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => s.OnSignal(c, 2)));
        s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => s.OnSignal(c, 1)));
        return s;
    }

    /// <summary>
    /// From here on a signal is a request to stop after the frame. Before it (start-up, which may be
    /// stuck on a file) the signal ends the process as usual: there is no session to end yet.
    /// </summary>
    public void Arm() => armed = true;

    /// <summary>Whether a signal asked the game to stop.</summary>
    public bool StopRequested => received != 0;

    /// <summary>128 + the signal's number, once one has come.</summary>
    public int ExitCode => 128 + received;

    public string SignalName => received switch { 15 => "SIGTERM", 2 => "SIGINT", 1 => "SIGHUP", _ => "none" };

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (!armed || Interlocked.CompareExchange(ref received, number, 0) != 0) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
