using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The libraries' own lines into our log: raylib's trace (warnings and worse) and the errors of the
/// sound system's library (ALSA, which the sound device loads), each at <see cref="LogLevel.Debug"/>,
/// so that they reach the log file but not the player's console, where the game says in one line what
/// it means for the game (no sound, say). raylib's errors stay errors.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Logger? target;
    // Lines the libraries wrote before there was a log to write them to (the window can open before the world).
    private static readonly List<(LogLevel Level, string Message)> held = new();
    private static readonly object gate = new();
    private static bool alsaTried;
    private static nint alsa;

    public static void Route(Logger log)
    {
        Listen();
        lock (gate)
        {
            target = log;
            foreach (var (level, message) in held) Write(log, level, message);
            held.Clear();
        }
    }

    /// <summary>Takes the libraries' lines from now on and keeps them until <see cref="Route"/> names the log.</summary>
    public static void Hold()
    {
        lock (gate) target = null;
        Listen();
    }

    private static void Listen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Called before the sound device opens. ALSA writes its errors to standard error itself (a dozen
    /// lines for each device name it tries when there is no sound card) unless given a handler. Loaded
    /// here first, the library is the one the sound device loads next, handler and all; it stays
    /// loaded for the run.
    /// </summary>
    public static void HookAlsa()
    {
        if (alsaTried || !OperatingSystem.IsLinux()) return;
        alsaTried = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsa);
    }

    private static void Write(Logger log, LogLevel level, string message)
    {
        if (level == LogLevel.Error) log.Error(message);
        else log.Debug(message);
    }

    private static void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            if (target == null) held.Add((level, message));
            else Write(target, level, message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { return; }
        Add(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug, message);
    }

    // ALSA's handler is variadic: the named arguments come as they would to a plain function; the
    // format's own arguments cannot be read here, so the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        string message;
        try
        {
            message = $"ALSA: {new string(file)}:{line} ({new string(function)}) {new string(format)}{(err != 0 ? $" [error {err}]" : "")}";
        }
        catch (Exception) { return; }
        Add(LogLevel.Debug, message);
    }
}
