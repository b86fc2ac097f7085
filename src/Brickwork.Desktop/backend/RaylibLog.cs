using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop;

/// <summary>raylib's own trace lines, warnings and worse, into our log (stderr and the log file).</summary>
internal static unsafe class RaylibLog
{
    private static Logger? target;

    public static void Route(Logger log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null) return;
        string message;
        try { message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { return; }
        if (level >= (int)TraceLogLevel.Error) log.Error(message);
        else if (level >= (int)TraceLogLevel.Warning) log.Warning(message);
        else log.Info(message);
    }
}
