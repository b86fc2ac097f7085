namespace Brickwork.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
