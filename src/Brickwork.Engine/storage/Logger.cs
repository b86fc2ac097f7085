using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Storage;

/// <summary>
/// The debug log of one world. Messages are written as given (the game's lines have exact texts);
/// sinks add their own decoration. Never pass a secret to it.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly List<string> recent = new();
    private readonly object gate = new();

    /// <summary>How many recent messages <see cref="Recent"/> keeps.</summary>
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>Content errors logged so far (bad clip, state, event or scene names, bad data files).</summary>
    public int ContentErrorCount { get; private set; }

    /// <summary>Raised for every content error, after it is logged.</summary>
    public event Action<string>? ContentError;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Content that the game was given is wrong; logged as an error and counted.</summary>
    public void Content(string message)
    {
        ContentErrorCount++;
        Write(LogLevel.Error, "Content error: " + message);
        ContentError?.Invoke(message);
    }

    /// <summary>An exception out of a game callback: logged with its component and what was running.</summary>
    public void Exception(Exception e, Component? where, string what)
    {
        string place = where == null ? what : $"{where.GetType().Name} on '{SafeName(where)}', {what}";
        Write(LogLevel.Error, $"Exception in {place}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    private static string SafeName(Component c) => c.owner == null ? "?" : c.owner.Name;

    /// <summary>The latest messages, oldest first (what tests and the overlay read).</summary>
    public IReadOnlyList<string> Recent => recent;

    public bool Contains(string exactMessage)
    {
        lock (gate)
        {
            for (int i = 0; i < recent.Count; i++) if (recent[i] == exactMessage) return true;
            return false;
        }
    }

    public int CountOf(string exactMessage)
    {
        lock (gate)
        {
            int n = 0;
            for (int i = 0; i < recent.Count; i++) if (recent[i] == exactMessage) n++;
            return n;
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (recent.Count >= RecentCapacity && RecentCapacity > 0) recent.RemoveAt(0);
            recent.Add(message);
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, message); }
                catch (IOException) { }
            }
        }
    }
}
