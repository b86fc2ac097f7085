/*
 * Ranks the severity that a Logger hands to its sinks with each message.
 */
namespace Brickwork.Engine.Storage;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
