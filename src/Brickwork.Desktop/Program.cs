using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game;
using Brickwork.Game.Content.Sound;
using Brickwork.Game.Flow;
using Brickwork.Services.Analytics;

namespace Brickwork.Desktop;

/// <summary>
/// The <c>brickwork</c> executable. Exit codes: 0 done; 1 runtime failure; 2 usage, content or
/// environment error (bad option, bad file, no display); 3 a goal not reached within --max-frames.
/// </summary>
public static class Program
{
    public const int ExitDone = 0, ExitFailure = 1, ExitUsage = 2, ExitGoalMissed = 3;

    public static int Main(string[] args)
    {
        var root = CommandLineSpec.Build();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line per fault, the hint on the last: a script sees exactly what was wrong.
            for (int i = 0; i < parsed.Errors.Count; i++)
                Console.Error.WriteLine($"brickwork: {parsed.Errors[i].Message}{(i == parsed.Errors.Count - 1 ? " Try 'brickwork --help'." : "")}");
            return ExitUsage;
        }
        // --help and --version are the parser's own actions.
        if (parsed.Action is not null && parsed.Action.GetType().Namespace?.StartsWith("System.CommandLine", StringComparison.Ordinal) == true)
            return parsed.Invoke();
        return Run(CommandLineSpec.Read(parsed));
    }

    internal static int Run(LaunchOptions o)
    {
        // Reads nothing but the content: no data folder, no window, no lock.
        if (o.CheckContent) return CheckContent(null, Console.Out, Console.Error);
        // Found out now, not after the whole run has played.
        if (o.Screenshot != null && ScreenshotTarget.Fault(o.Screenshot) is string shot)
        {
            Console.Error.WriteLine($"brickwork: --screenshot \"{o.Screenshot}\" cannot be written: {shot}.");
            return ExitUsage;
        }
        // The sounds take a quarter of a second to make: they are read from the cache, or made, from now on,
        // beside everything else (see Startup.CreateWorld).
        if (!o.RenderCheck) SoundLibrary.Prepare(CacheFolder.Path());
        using var signals = ShutdownSignals.Listen();
        string dataDir;
        GameConfig config;
        DataFolderLock? folderLock;
        try
        {
            dataDir = Startup.ResolveDataFolder(o.DataDir);
            // Before anything in the folder is read: a second game there would share its files.
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"brickwork: the game is already running with the data folder \"{dataDir}\".");
                return ExitUsage;
            }
            config = Configuration.Build(dataDir, o);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Console.Error.WriteLine($"brickwork: {e.Message}");
            return ExitUsage;
        }
        using (folderLock)
        {
            if (!AnalyticsClient.IsUsableApiKey(config["Analytics:ApiKey"]))
            {
                // The value is never echoed: it is a secret, and it may hold terminal control codes.
                Console.Error.WriteLine("brickwork: the setting Analytics:ApiKey holds control or non-ASCII characters; a key is printable ASCII only.");
                return ExitUsage;
            }
            return Run(o, dataDir, config, signals);
        }
    }

    private static int Run(LaunchOptions o, string dataDir, GameConfig config, ShutdownSignals signals)
    {
        if (!o.Headless && !WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"brickwork: {why}. {WindowHost.NoDisplayHint}");
            return ExitUsage;
        }

        InputReplay? replay = null;
        if (o.Replay != null)
        {
            try
            {
                replay = InputReplay.Load(o.Replay);
                RunRecording.Apply(replay.Header, o, config, o.Replay);
            }
            catch (RecordingException e)
            {
                Console.Error.WriteLine($"brickwork: {e.Message}");
                return ExitUsage;
            }
        }

        World Create() => Startup.CreateWorld(config, dataDir, o, startSettings: replay?.Header.Settings);
        // For a window, the world is built on a worker thread while the window and its GL context
        // come up here: neither waits for the other.
        var building = o.Headless ? null : Task.Run(Create);
        string? noWindow = null;
        if (building != null)
        {
            try { WindowHost.OpenEarly(o.WindowWidth, o.WindowHeight); }
            catch (PlatformNotSupportedException e) { noWindow = e.Message; }
        }
        World world;
        try
        {
            world = building == null ? Create() : building.GetAwaiter().GetResult();
        }
        catch (ContentException e)
        {
            WindowHost.CloseEarly();
            Console.Error.WriteLine($"brickwork: content error: {e.Message}");
            return ExitUsage;
        }
        catch (IOException e)
        {
            WindowHost.CloseEarly();
            // What the command line asked to store did not reach the disk (a read-only folder, say).
            Console.Error.WriteLine($"brickwork: {e.Message}");
            return ExitUsage;
        }
        if (noWindow != null)
        {
            world.Services.Dispose();
            Console.Error.WriteLine($"brickwork: {noWindow}. {WindowHost.NoDisplayHint}");
            return ExitUsage;
        }
        // The executable runs one world: it is current on this thread for the whole run.
        using var entered = world.Enter();
        try
        {
            signals.Arm();
            int code = o.Headless ? RunHeadless(world, o, signals, replay) : RunWindow(world, o, signals, dataDir, replay);
            if (!signals.StopRequested) return code;
            world.Log.Info($"Stopped by {signals.SignalName}.");
            return signals.ExitCode;
        }
        catch (InvalidDataException e)
        {
            world.Log.Error(e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            world.Log.Exception(e, null, "the host");
            return ExitFailure;
        }
        finally
        {
            // Ends the analytics session and stops the uploader with the queue on disk.
            world.Services.Dispose();
        }
    }

    /// <summary><c>--check-content</c>: one line saying all is well, or one line per bad file.</summary>
    internal static int CheckContent(string? folder, TextWriter output, TextWriter errors)
    {
        var problems = BrickworkGame.CheckContent(folder, out int levels);
        if (problems.Count == 0)
        {
            output.WriteLine($"brickwork: the content is good: {levels} level{(levels == 1 ? "" : "s")} checked.");
            return ExitDone;
        }
        foreach (var p in problems) errors.WriteLine($"brickwork: content error: {p}");
        return ExitUsage;
    }

    private static int RunHeadless(World world, LaunchOptions o, ShutdownSignals signals, InputReplay? replay)
    {
        float dt = o.Dt ?? HeadlessHost.DefaultStep;
        world.Audio.RunSilent("running headless");
        var host = new GameHost(world);
        using var inputs = RunInputs.Attach(world, o, replay, dt, attract: false);
        host.AfterStep = inputs.AfterStep;
        if (replay != null)
        {
            while (!replay.Done && !signals.StopRequested) host.Frame(replay.NextStep);
            return RunRecording.Conclude(world, replay);
        }
        var bot = inputs.Bot;
        try
        {
            host.Run(dt, o.MaxFrames, () => signals.StopRequested || world.QuitRequested || bot?.GoalReached == true);
        }
        finally
        {
            inputs.PrintSummary(world, host.FrameCount);
        }
        inputs.FinishRecording(world);
        return bot?.Levels != null && !bot.GoalReached && !signals.StopRequested && !world.QuitRequested ? ExitGoalMissed : ExitDone;
    }

    private static int RunWindow(World world, LaunchOptions o, ShutdownSignals signals, string dataDir, InputReplay? replay)
    {
        // The start-up scene only hands over to the level: the player's first sight is the level's first frame.
        using var host = new WindowHost(world)
        {
            FixedDt = o.Dt,
            Quality = o.Quality,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            PlacementFile = Path.Combine(dataDir, WindowPlacement.FileName),
            ShowWhen = w => w.ActiveSceneName != BrickworkGame.StartupSceneName,
            StopRequested = () => signals.StopRequested,
        };
        try
        {
            host.Open(o.WindowWidth, o.WindowHeight, o.Fullscreen, o.NoAudio);
        }
        catch (PlatformNotSupportedException e)
        {
            Console.Error.WriteLine($"brickwork: {e.Message}. {WindowHost.NoDisplayHint}");
            return ExitUsage;
        }
        // A replay's samples stand in for the mouse and keys (the window's own keys still work); the
        // attract mode: the bot's finger over the window's own input, at a person's pace, its hand drawn.
        using var inputs = RunInputs.Attach(world, o, replay, o.Dt, attract: true);
        host.AfterStep = inputs.AfterStep;
        if (replay != null)
        {
            host.DtSource = () => replay.NextStep;
            host.Run(replay.FrameCount, o.Screenshot, o.ScreenshotFrame);
            return RunRecording.Conclude(world, replay);
        }
        var bot = inputs.Bot;
        RunEnd end;
        try
        {
            end = host.Run(o.MaxFrames, o.Screenshot, o.ScreenshotFrame, bot?.Levels != null ? () => bot.GoalReached : null);
        }
        finally
        {
            inputs.PrintSummary(world, host.Frame);
        }
        inputs.FinishRecording(world);
        return end == RunEnd.GoalMissed && !signals.StopRequested ? ExitGoalMissed : ExitDone;
    }
}
