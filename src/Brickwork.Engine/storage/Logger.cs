namespace Brickwork.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: standard error, the log file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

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

/// <summary>The game's debug log facade: lines go to the log of the world stepping on this thread.</summary>
public static class Log
{
    public static void Info(string message) => Target().Info(message);

    public static void Warning(string message) => Target().Warning(message);

    public static void Error(string message) => Target().Error(message);

    public static void Content(string message) => Target().Content(message);

    private static Logger Target() => World.Current?.Log ?? Orphan;

    // Lines logged with no world (a tool, a static initialiser) still reach standard error.
    private static readonly Logger Orphan = CreateOrphan();

    private static Logger CreateOrphan()
    {
        var l = new Logger();
        l.AddSink(new StderrLogSink());
        return l;
    }
}

/// <summary>Writes "level: message" lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // The one sink that is the console: everything else writes through the logger to here.
#pragma warning disable RS0030
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
#pragma warning restore RS0030
    }
}
