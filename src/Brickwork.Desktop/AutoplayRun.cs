using System.Diagnostics;
using System.Globalization;
using Brickwork.Engine;
using Brickwork.Game.Bot;

namespace Brickwork.Desktop;

/// <summary>
/// <c>--autoplay</c>: the bot takes the world's pointer (over the window's own input, or alone
/// headless), counts the levels it wins, and the run ends with one summary line on standard output.
/// </summary>
internal sealed class AutoplayRun
{
    private readonly Stopwatch wall = Stopwatch.StartNew();

    private AutoplayRun(AutoplayInput input, int? levels)
    {
        Input = input;
        Levels = levels;
    }

    public AutoplayInput Input { get; }

    /// <summary>Wins to stop after; null: play on.</summary>
    public int? Levels { get; }

    public bool GoalReached => Levels is int n && Input.Bot.LevelsWon >= n;

    /// <summary>
    /// Puts the bot in front of whatever input the world has now (the window's, after it opened; none
    /// headless), seeded by the run's seed. In the window (<paramref name="attract"/>) it plays at a
    /// person's pace and its hand shows where it presses.
    /// </summary>
    public static AutoplayRun Attach(World world, int? levels, bool attract = false)
    {
        var input = new AutoplayInput(world, world.Input, world.Services.Random.Seed);
        world.Input = input;
        if (attract)
        {
            input.Bot.Paced = true;
            using (world.Enter()) AutoplayCursor.Show(world, input);
        }
        return new AutoplayRun(input, levels);
    }

    /// <summary>"levels=N frames=F game_s=G wall_ms=W": wins, frames run, game seconds and real milliseconds.</summary>
    public string Summary(World world, long frames) =>
        string.Create(CultureInfo.InvariantCulture, $"levels={Input.Bot.LevelsWon} frames={frames} game_s={world.Clock.ScaledTime:F1} wall_ms={wall.ElapsedMilliseconds}");
}
