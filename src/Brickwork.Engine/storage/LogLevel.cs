namespace Brickwork.Engine.Storage;

public enum LogLevel
{
    /// <summary>Diagnostics for whoever reads the log file (the libraries' own lines): never on the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
