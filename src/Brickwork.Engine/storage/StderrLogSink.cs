namespace Brickwork.Engine.Storage;

/// <summary>Writes "level: message" lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // Debug lines are the log file's: a player sees the game's own lines only.
        if (level == LogLevel.Debug) return;
        // The one sink that is the console: everything else writes through the logger to here.
#pragma warning disable RS0030
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
#pragma warning restore RS0030
    }
}
