namespace Brickwork.Engine.Storage;

/// <summary>Where log lines go: standard error, the log file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
