using System.Collections;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Storage;

/// <summary>
/// The debug log of one world. Messages are written as given (the game's lines have exact texts);
/// sinks add their own decoration. Never pass a secret to it.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();
    private readonly RecentLines recentView;

    // The recent lines as a ring: the oldest at ringStart, ringCount of them going on round the end.
    // It grows by doubling up to the capacity; from then on a new line takes the oldest one's place.
    private string[] ring = new string[64];
    private int ringStart;
    private int ringCount;
    private int capacity = 2000;

    public Logger() => recentView = new RecentLines(this);

    /// <summary>
    /// How many recent messages <see cref="Recent"/> keeps (0 or less: all of them). Lowering it drops
    /// the oldest at once.
    /// </summary>
    public int RecentCapacity
    {
        get { lock (gate) return capacity; }
        set
        {
            lock (gate)
            {
                capacity = value;
                if (value > 0 && ring.Length > value) Resize(value);
            }
        }
    }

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

    /// <summary>A diagnostic line for the log file only (see <see cref="LogLevel.Debug"/>).</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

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

    /// <summary>
    /// The latest messages, oldest first (what tests read). A live view: it follows the lines written
    /// after it was taken; enumerating it goes over a copy, so a line written meanwhile from another
    /// thread never breaks the loop.
    /// </summary>
    public IReadOnlyList<string> Recent => recentView;

    public bool Contains(string exactMessage) => CountOf(exactMessage, stopAtFirst: true) > 0;

    public int CountOf(string exactMessage) => CountOf(exactMessage, stopAtFirst: false);

    private int CountOf(string exactMessage, bool stopAtFirst)
    {
        lock (gate)
        {
            int n = 0;
            for (int i = 0; i < ringCount; i++)
            {
                if (RecentAt(i) != exactMessage) continue;
                n++;
                if (stopAtFirst) break;
            }
            return n;
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            AddRecent(message);
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, message); }
                catch (IOException) { }
            }
        }
    }

    // Under the gate.
    private void AddRecent(string message)
    {
        if (capacity > 0 && ringCount >= capacity)
        {
            ring[ringStart] = null!;
            ringStart = (ringStart + 1) % ring.Length;
            ringCount--;
        }
        if (ringCount == ring.Length) Resize(capacity > 0 ? Math.Min(ring.Length * 2, capacity) : ring.Length * 2);
        ring[(ringStart + ringCount) % ring.Length] = message;
        ringCount++;
    }

    // Under the gate: a ring of the given size with the newest lines that fit, oldest at 0.
    private void Resize(int size)
    {
        var next = new string[size];
        int keep = Math.Min(ringCount, size);
        for (int i = 0; i < keep; i++) next[i] = RecentAt(ringCount - keep + i);
        ring = next;
        ringStart = 0;
        ringCount = keep;
    }

    private string RecentAt(int i) => ring[(ringStart + i) % ring.Length];

    private sealed class RecentLines(Logger log) : IReadOnlyList<string>
    {
        public int Count
        {
            get { lock (log.gate) return log.ringCount; }
        }

        public string this[int index]
        {
            get
            {
                lock (log.gate)
                {
                    ArgumentOutOfRangeException.ThrowIfNegative(index);
                    ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, log.ringCount);
                    return log.RecentAt(index);
                }
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            string[] copy;
            lock (log.gate)
            {
                copy = new string[log.ringCount];
                for (int i = 0; i < copy.Length; i++) copy[i] = log.RecentAt(i);
            }
            return ((IEnumerable<string>)copy).GetEnumerator();
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
