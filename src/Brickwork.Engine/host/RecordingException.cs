namespace Brickwork.Engine.Host;

/// <summary>A recording that cannot be replayed: unreadable, from a newer format, altered or cut short.</summary>
public sealed class RecordingException : IOException
{
    public RecordingException(string message) : base(message) { }
}
