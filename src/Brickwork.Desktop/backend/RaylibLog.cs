using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop;

/// <summary>raylib's own trace lines, warnings and worse, into our log (stderr and the log file).</summary>
internal static unsafe class RaylibLog
{
    private static Logger? target;
    // Lines raylib wrote before there was a log to write them to (the window can open before the world).
    private static readonly List<(int Level, string Message)> held = new();

    public static void Route(Logger log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        foreach (var (level, message) in held) Write(log, level, message);
        held.Clear();
    }

    /// <summary>Takes raylib's lines from now on and keeps them until <see cref="Route"/> names the log.</summary>
    public static void Hold()
    {
        target = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    private static void Write(Logger log, int level, string message)
    {
        if (level >= (int)TraceLogLevel.Error) log.Error(message);
        else if (level >= (int)TraceLogLevel.Warning) log.Warning(message);
        else log.Info(message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { return; }
        var log = target;
        if (log == null) held.Add((level, message));
        else Write(log, level, message);
    }
}
