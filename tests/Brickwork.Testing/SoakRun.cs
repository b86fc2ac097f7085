using System.Diagnostics;
using System.Globalization;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Bot;
using Brickwork.Game.Flow;
using Brickwork.Services.Analytics;

namespace Brickwork.Testing;

/// <summary>
/// A long headless run of the real game played by its bot, level after level, with the analytics
/// uploader talking to a loopback server that fails now and then. At every level boundary (a level
/// won and the next one's scene just loaded) it takes a full collection and notes the managed heap
/// and the world's live counts; at the end it lets the uploader catch up with the server healthy,
/// ends the run as the game does (the session's end is queued), opens the queue again as the next
/// launch would, and counts the events the client recorded that never reached the server.
/// The bench's soak and a short test both run it.
/// </summary>
public sealed class SoakRun : IDisposable
{
    public const string ApiKey = "soak-key";

    // The game runs a few hundred times faster than the clock here, so the uploader's waits are
    // shortened by about as much: it sends about as many requests per level as in a real game.
    public static readonly AnalyticsOptions UploadTimings = new()
    {
        BatchDelay = TimeSpan.FromMilliseconds(1),
        InitialBackoff = TimeSpan.FromMilliseconds(10),
        MaxBackoff = TimeSpan.FromMilliseconds(500),
        MaxRetryAfter = TimeSpan.FromMilliseconds(250),
        RequestTimeout = TimeSpan.FromSeconds(1),
    };

    // How long the uploader may take to empty the queue once the server is healthy (real time).
    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(60);

    // Five minutes of game time for one level; a bot that needs more is stuck.
    private const int MaxFramesPerLevel = 60 * 60 * 5;

    private readonly TempFolder folder = new();
    private readonly SoakLog log;

    /// <param name="expectedLevels">About how many levels will be played (the server's and the log's sets are sized for them).</param>
    /// <param name="plan">What the server does with request n (1-based); <see cref="FailNowAndThen"/> by default.</param>
    public SoakRun(int expectedLevels, Func<int, ServerMove>? plan = null)
    {
        int events = 64 + 16 * Math.Max(1, expectedLevels);
        log = new SoakLog(events);
        Server = new LoopbackAnalyticsServer(events, plan ?? FailNowAndThen);
    }

    /// <summary>
    /// Request n: every 7th a 503 (every other one of them with Retry-After), every 23rd a connection
    /// reset without an answer, every 61st taken and never answered (the client gives up and sends it
    /// again), otherwise accepted.
    /// </summary>
    public static ServerMove FailNowAndThen(int n)
    {
        if (n % 61 == 0) return ServerMove.StoreAndStall;
        if (n % 23 == 0) return ServerMove.Reset;
        if (n % 14 == 0) return ServerMove.Unavailable;
        if (n % 7 == 0) return ServerMove.Overloaded;
        return ServerMove.Accept;
    }

    public LoopbackAnalyticsServer Server { get; }

    /// <summary>The run's data folder (fresh, deleted with the run).</summary>
    public string DataDir => folder.Path;

    /// <summary>The configuration a launch needs on top of the shipped one: the server and a key.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings =>
    [
        new("Analytics:Endpoint", Server.Endpoint),
        new("Analytics:ApiKey", ApiKey),
    ];

    /// <summary>
    /// Plays <paramref name="levels"/> levels in <paramref name="world"/> (just launched on
    /// <see cref="DataDir"/> with <see cref="Settings"/>, no frame run yet) and ends it.
    /// </summary>
    public SoakResult Play(World world, int levels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        var wall = Stopwatch.StartNew();
        world.Log.AddSink(log);
        // The game's own client, with the waits shortened; it is configured by the game's start-up scene.
        (world.Services.Analytics as IDisposable)?.Dispose();
        var client = new AnalyticsClient(DataDir, world.Log, UploadTimings);
        world.Services.Analytics = client;
        var input = new AutoplayInput(world);
        world.Input = input;
        var host = new GameHost(world);
        var boundaries = new List<SoakBoundary>(levels + 1);
        var levelsSeen = new List<WeakReference<CanvasControl>>();
        CanvasControl? current = null;
        long frames = 0;
        try
        {
            using var entered = world.Enter();
            long levelStart = 0;
            while (boundaries.Count <= levels)
            {
                if (frames - levelStart > MaxFramesPerLevel)
                    throw new InvalidOperationException($"The bot did not finish level {boundaries.Count} within {MaxFramesPerLevel} frames (scene {world.ActiveSceneName}).");
                host.Frame(HeadlessHost.DefaultStep);
                frames++;
                var canvas = Singleton<CanvasControl>.Get();
                if (canvas == null || canvas == current) continue;
                current = canvas;
                // A scene loaded again after a lost level is not a boundary.
                if (input.Bot.LevelsWon != boundaries.Count) continue;
                levelStart = frames;
                levelsSeen.Add(new WeakReference<CanvasControl>(canvas));
                boundaries.Add(Boundary(world, boundaries.Count, levelsSeen));
            }
        }
        catch
        {
            // The uploader stops with the run, whatever stopped it.
            world.Services.Dispose();
            throw;
        }
        long gameFrames = frames;
        double wallPlayed = wall.Elapsed.TotalSeconds;

        // The end of the run: the server healthy, the uploader lets the queue run dry, the game ends
        // (its session's end is queued), and the next launch sends what is left.
        Server.Healthy = true;
        bool flushed = WaitUntilEmpty(client);
        world.Services.Dispose();
        bool nextFlushed;
        using (var next = new AnalyticsClient(DataDir, world.Log, UploadTimings))
        {
            next.SetServerEndpoint(Server.Endpoint);
            next.SetDebugLogging(true);
            next.Initialize(ApiKey);
            nextFlushed = WaitUntilEmpty(next);
        }
        world.Log.RemoveSink(log);

        var lost = new List<long>();
        foreach (var seq in log.RecordedSeqs)
            if (!Server.Received(seq)) lost.Add(seq);
        lost.Sort();
        return new SoakResult
        {
            Boundaries = boundaries,
            Frames = gameFrames,
            WallSeconds = wallPlayed,
            RecordedEvents = log.RecordedSeqs.Count,
            LostSeqs = lost,
            Flushed = flushed && nextFlushed,
            Errors = log.Errors,
            FirstErrors = log.FirstErrors,
            Requests = Server.Requests,
            FailedRequests = Server.Failed,
            Duplicates = Server.Duplicates,
        };
    }

    private static SoakBoundary Boundary(World world, int level, List<WeakReference<CanvasControl>> levelsSeen)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(false);
        // Every level before this one should be gone with its scene.
        int alive = 0;
        for (int i = levelsSeen.Count - 2; i >= 0; i--)
        {
            if (levelsSeen[i].TryGetTarget(out _)) alive++;
            else levelsSeen.RemoveAt(i);
        }
        return new SoakBoundary(level, world.ActiveSceneName, heap, world.Routines.Count, world.DelayedCalls.Count,
            world.Physics.Colliders.Count, world.PersistentScene.RootCount, alive);
    }

    private static bool WaitUntilEmpty(AnalyticsClient client)
    {
        var wait = Stopwatch.StartNew();
        while (client.PendingCount > 0)
        {
            if (wait.Elapsed > FlushLimit) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    public void Dispose()
    {
        Server.Dispose();
        folder.Dispose();
    }

    /// <summary>Counts the error lines of the world's log and collects the seqs of the events the analytics client says it recorded.</summary>
    private sealed class SoakLog(int expectedEvents) : ILogSink
    {
        private const string Recorded = "Analytics: recorded ";
        private const string SeqMark = "(seq ";

        public readonly HashSet<long> RecordedSeqs = new(expectedEvents);
        public readonly List<string> FirstErrors = new();
        public int Errors;

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors++;
                if (FirstErrors.Count < 5) FirstErrors.Add(message);
                return;
            }
            if (!message.StartsWith(Recorded, StringComparison.Ordinal)) return;
            int at = message.LastIndexOf(SeqMark, StringComparison.Ordinal);
            if (at < 0) return;
            var digits = message.AsSpan(at + SeqMark.Length);
            int end = digits.IndexOf(')');
            if (end > 0 && long.TryParse(digits[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var seq)) RecordedSeqs.Add(seq);
        }
    }
}
