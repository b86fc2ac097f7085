using System.Diagnostics;
using System.Globalization;
using Brickwork.Desktop;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game;
using Brickwork.Game.Bot;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using Brickwork.Testing;

namespace Brickwork.Bench;

/// <summary>
/// The largest shipped level played headless by the game's autoplay bot (through the pointer alone), from the first choice screen to the
/// win panel: logic time and managed allocations per frame, over the whole level and per stage. The
/// level is played twice in the process; the second play is measured (the first compiles the code).
/// With <c>--courses N</c> the largest level's wall is replaced by one of N courses (three bricks, then
/// two, in turn), the rest of the level as shipped.
/// </summary>
internal static class LevelBench
{
    private static string[] StageNames => LevelStages.Names;

    public static int Run(string[] args)
    {
        var content = BrickworkGame.LoadContent();
        var (name, number, courses) = Largest(content);
        int at = Array.IndexOf(args, "--courses");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int n) || n < 1)
            {
                Console.Error.WriteLine("usage: Brickwork.Bench level [--courses N]");
                return 2;
            }
            (content, courses) = WithWall(content, name, n);
        }
        Play(number, content, courses, null);
        var run = new Samples();
        Play(number, content, courses, run);
        run.Print(name, courses);
        return 0;
    }

    /// <summary>The content with level <paramref name="name"/>'s wall made of <paramref name="n"/> courses of three and two bricks in turn.</summary>
    internal static (GameContent Content, int[] Courses) WithWall(GameContent content, string name, int n)
    {
        var courses = new int[n];
        var json = new List<string>();
        for (int i = 0; i < n; i++)
        {
            courses[i] = i % 2 == 0 ? 3 : 2;
            json.Add("{ \"bricks\": " + courses[i] + " }");
        }
        var wall = LevelDescription.Parse("{ \"wall\": { \"courses\": [" + string.Join(", ", json) + "] } }", "bench " + name + ".json", name);
        var shipped = content.Descriptions[name];
        var descriptions = new Dictionary<string, LevelDescription>(StringComparer.Ordinal);
        foreach (var (level, d) in content.Descriptions) descriptions[level] = d;
        descriptions[name] = shipped with { Wall = wall.Wall };
        return (new GameContent(content.Folder, content.Levels, descriptions, content.Texts), courses);
    }

    /// <summary>Enough frames for the bot to win a wall of <paramref name="courses"/>: a minute of game time a course, and a minute more.</summary>
    internal static int FrameCap(int[] courses) => FrameCap(courses.Length);

    /// <summary>Enough frames for the bot to win a wall of <paramref name="courses"/> courses.</summary>
    internal static int FrameCap(int courses) => 60 * 60 * (courses + 1);

    /// <summary>The level with the most courses (then the most bricks): its name, its number (1-based) and its courses.</summary>
    internal static (string Name, int Number, int[] Courses) Largest(GameContent content)
    {
        string best = content.Levels.NameScene[0];
        int bestNumber = 1, bestCourses = -1, bestBricks = -1;
        for (int i = 0; i < content.Levels.NameScene.Count; i++)
        {
            var wall = content.Descriptions[content.Levels.NameScene[i]].Wall;
            int bricks = 0;
            foreach (var c in wall.Courses) bricks += c.Bricks;
            if (wall.Courses.Length > bestCourses || (wall.Courses.Length == bestCourses && bricks > bestBricks))
            {
                (best, bestNumber, bestCourses, bestBricks) = (content.Levels.NameScene[i], i + 1, wall.Courses.Length, bricks);
            }
        }
        var courses = new List<int>();
        foreach (var c in content.Descriptions[best].Wall.Courses) courses.Add(c.Bricks);
        return (best, bestNumber, courses.ToArray());
    }

    /// <summary>
    /// A launch as the executable makes it (headless, silent, seed 1) on level <paramref name="number"/>,
    /// with the game's autoplay bot as its pointer, up to its first stage screen (the bot presses Play).
    /// </summary>
    internal static (World World, GameHost Host, AutoplayInput Bot) Launch(int number, GameContent? content = null)
    {
        var world = CreateWorld(number, content: content);
        var bot = new AutoplayInput(world);
        world.Input = bot;
        var host = new GameHost(world);
        using (world.Enter())
        {
            for (int i = 0; i < 600 && Singleton<CanvasControl>.Get()?.selectWaterCementUI?.ActiveInHierarchy != true; i++) host.Frame(HeadlessHost.DefaultStep);
            if (Singleton<CanvasControl>.Get()?.selectWaterCementUI?.ActiveInHierarchy != true) throw new InvalidOperationException("The level did not open on the choice screen.");
        }
        return (world, host, bot);
    }

    /// <summary>The world of a launch as the executable makes it (silent, seed 1) on level <paramref name="number"/>.</summary>
    internal static World CreateWorld(int number, bool headless = true, GameContent? content = null, string? contentFolder = null)
    {
        // The world lives until the bench ends; so does its folder, which goes with the process.
        var folder = new TempFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        var dir = folder.Path;
        var options = new LaunchOptions { DataDir = dir, Headless = headless, NoAudio = true, Seed = 1, Level = number, ContentFolder = contentFolder };
        var world = Startup.CreateWorld(Configuration.Build(dir, options), dir, options, logToStderr: false, levels: content);
        world.Audio.RunSilent("benchmark");
        return world;
    }

    private static void Play(int number, GameContent content, int[] courses, Samples? into)
    {
        int maxFrames = FrameCap(courses);
        var (world, host, _) = Launch(number, content);
        using var entered = world.Enter();
        int loads = world.SceneLoadCount;
        int stage = 0;
        var manager = LevelManager.McThis!;
        var win = CanvasControl.McThis._panelWin!;
        void Step()
        {
            // The two frames of the win that save it: the last blow records the level in the analytics
            // queue, the win panel stores the coins and logs the win.
            var won = (manager.IsInvoking("LateWin"), win.ActiveSelf);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(HeadlessHost.DefaultStep);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            stage = LevelStages.Of(stage);
            bool load = world.SceneLoadCount != loads;
            loads = world.SceneLoadCount;
            into?.Add(stage, t1 - t0, load ? -1 : a1 - a0, won != (manager.IsInvoking("LateWin"), win.ActiveSelf));
        }
        long wall0 = Stopwatch.GetTimestamp();
        int gen0 = GC.CollectionCount(0);
        // The bot plays inside each frame, as it reads the frame's input: its looking is part of the frame timed.
        for (int i = 0; i < maxFrames && !CanvasControl.McThis._panelWin!.ActiveSelf; i++) Step();
        if (!CanvasControl.McThis._panelWin!.ActiveSelf) throw new InvalidOperationException($"The bot did not win level {number} within {maxFrames} frames.");
        if (into != null)
        {
            into.WallTicks = Stopwatch.GetTimestamp() - wall0;
            into.Gen0 = GC.CollectionCount(0) - gen0;
        }
        world.Services.Dispose();
    }

    private sealed class Samples
    {
        private readonly List<long>[] ticks = new List<long>[StageNames.Length];
        private readonly List<long>[] bytes = new List<long>[StageNames.Length];
        private readonly List<long> all = new();
        private long maxBytes;
        private long maxSteadyBytes;
        private long winBytes;
        public long WallTicks;
        public int Gen0;

        public Samples()
        {
            for (int i = 0; i < StageNames.Length; i++) (ticks[i], bytes[i]) = (new List<long>(), new List<long>());
        }

        public void Add(int stage, long t, long b, bool win)
        {
            ticks[stage].Add(t);
            all.Add(t);
            if (b < 0) return; // a scene load's frame: allocating is what it is for
            bytes[stage].Add(b);
            maxBytes = Math.Max(maxBytes, b);
            if (win) winBytes += b;
            else maxSteadyBytes = Math.Max(maxSteadyBytes, b);
        }

        private static double Ns(long t) => t * 1e9 / Stopwatch.Frequency;

        private static long Quantile(List<long> v, double q)
        {
            if (v.Count == 0) return 0;
            var a = v.ToArray();
            Array.Sort(a);
            return a[Math.Min(a.Length - 1, (int)(a.Length * q))];
        }

        public void Print(string level, int[] courses)
        {
            double gameSeconds = all.Count * HeadlessHost.DefaultStep;
            double wallSeconds = WallTicks / (double)Stopwatch.Frequency;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"level={level} courses={courses.Length} bricks={Sum(courses)} frames={all.Count} game_s={gameSeconds:0.0}"));
            for (int s = 0; s < StageNames.Length; s++)
            {
                long total = 0;
                foreach (var b in bytes[s]) total += b;
                Console.WriteLine(string.Create(inv, $"stage={StageNames[s]} frames={ticks[s].Count} ns={Ns(Quantile(ticks[s], 0.5)):0} bytes={Quantile(bytes[s], 0.5)} max_bytes={Max(bytes[s])} total_bytes={total}"));
            }
            Console.WriteLine(string.Create(inv, $"level_ns={Ns(Quantile(all, 0.5)):0} level_p99_ns={Ns(Quantile(all, 0.99)):0} level_bytes={maxBytes} level_gen0={Gen0} realtime_x={gameSeconds / wallSeconds:0}"));
            // Where the wall time went: the frames (their sum, and the slowest few), and the bench's own bookkeeping around them.
            long frames = 0;
            foreach (var t in all) frames += t;
            var slowest = all.ToArray();
            Array.Sort(slowest);
            long top = 0;
            for (int i = Math.Max(0, slowest.Length - 5); i < slowest.Length; i++) top += slowest[i];
            Console.WriteLine(string.Create(inv, $"wall_ms={wallSeconds * 1e3:0.0} frames_ms={Ns(frames) / 1e6:0.0} slowest5_ms={Ns(top) / 1e6:0.0} frame_mean_ns={Ns(frames) / Math.Max(1, all.Count):0}"));
            Console.WriteLine(string.Create(inv, $"steady_bytes={maxSteadyBytes} win_bytes={winBytes}"));
        }

        private static long Max(List<long> v)
        {
            long m = 0;
            foreach (var x in v) m = Math.Max(m, x);
            return m;
        }

        private static int Sum(int[] v)
        {
            int s = 0;
            foreach (var x in v) s += x;
            return s;
        }
    }
}
