using System.Diagnostics;
using System.Globalization;
using Brickwork.Engine.Host;
using Brickwork.Game.Bot;

namespace Brickwork.Bench;

/// <summary>
/// <c>levels N</c>: the bot plays the first N levels of the list in one process, launched as the
/// executable launches the game (headless, silent, seed 1, a fresh data folder), as a person would
/// through the pointer. A line per level (its game seconds from the win before it to its own win,
/// ads and panels included), then the slowest and the whole run. Exit 1 when a level is not won
/// within ten minutes of game time.
/// </summary>
internal static class LevelsBench
{
    private const long MaxFramesPerLevel = 60 * 60 * 10;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
        {
            Console.Error.WriteLine("usage: Brickwork.Bench levels N (the first N levels, at least 1)");
            return 2;
        }
        var dir = Directory.CreateTempSubdirectory("brickwork-levels-").FullName;
        try
        {
            var world = SoakBench.Launch(dir, []);
            var input = new AutoplayInput(world);
            world.Input = input;
            var host = new GameHost(world);
            var inv = CultureInfo.InvariantCulture;
            var times = new List<(int Level, string Scene, double GameSeconds, double WallMs)>(levels);
            var wall = Stopwatch.StartNew();
            long frames = 0, levelStart = 0;
            double wallStart = 0;
            var names = Game.BrickworkGame.LoadContent().Levels.NameScene;
            using (world.Enter())
            {
                while (input.Bot.LevelsWon < levels)
                {
                    host.Frame(HeadlessHost.DefaultStep);
                    frames++;
                    if (input.Bot.LevelsWon > times.Count)
                    {
                        double ms = wall.Elapsed.TotalMilliseconds;
                        times.Add((times.Count + 1, names[times.Count % names.Count], (frames - levelStart) / 60.0, ms - wallStart));
                        var t = times[^1];
                        Console.WriteLine(string.Create(inv, $"level={t.Level} scene={t.Scene} game_s={t.GameSeconds:0.0} wall_ms={t.WallMs:0}"));
                        (levelStart, wallStart) = (frames, ms);
                    }
                    else if (frames - levelStart > MaxFramesPerLevel)
                    {
                        Console.Error.WriteLine($"levels: level {times.Count + 1} ({world.ActiveSceneName}) was not won within {MaxFramesPerLevel} frames");
                        world.Services.Dispose();
                        return 1;
                    }
                }
            }
            world.Services.Dispose();
            var slowest = times[0];
            foreach (var t in times) if (t.GameSeconds > slowest.GameSeconds) slowest = t;
            var sorted = times.ConvertAll(t => t.GameSeconds);
            sorted.Sort();
            Console.WriteLine(string.Create(inv,
                $"levels won={times.Count} frames={frames} game_s={frames / 60.0:0} wall_ms={wall.Elapsed.TotalMilliseconds:0} median_level_game_s={sorted[sorted.Count / 2]:0.0} slowest_level={slowest.Level} slowest_scene={slowest.Scene} slowest_game_s={slowest.GameSeconds:0.0}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
