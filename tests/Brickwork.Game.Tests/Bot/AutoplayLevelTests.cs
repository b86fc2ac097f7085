using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Bot;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Brickwork.Game.Tests.Bot;

/// <summary>Every shipped level, won by the bot through the pointer alone, from the level's start to the next level.</summary>
public class AutoplayLevelTests(ITestOutputHelper output)
{
    // Five minutes of game time: several times what the tallest wall takes, and an end to a bot going round in circles.
    private const int FrameBound = 60 * 60 * 5;

    // The hand-made levels, each every run; the generated ones are won by a sample each run below
    // (and all of them by the bench's "levels" run).
    public static TheoryData<int, string> ShippedLevels()
    {
        var data = new TheoryData<int, string>();
        var names = Content.ShippedLevels.Content.Levels.NameScene;
        foreach (int level in Content.ShippedLevels.HandMade()) data.Add(level, names[level - 1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_IsWonByTheBot_AndReportedAsThatLevel(int level, string scene)
    {
        using var run = GameRun.AtLevel(level);
        var input = new AutoplayInput(run.World);
        run.World.Input = input;
        bool played = false, winPanel = false;
        int frames = 0;
        while (input.Bot.LevelsWon == 0 && frames < FrameBound)
        {
            run.Host.Frame();
            frames++;
            if (run.World.ActiveSceneName != scene) continue;
            played = true;
            winPanel |= Singleton<CanvasControl>.Get()?._panelWin?.ActiveSelf == true;
        }

        Assert.True(input.Bot.LevelsWon == 1, $"level {level} ({scene}) was not won within {FrameBound} frames; the log ends:\n{Tail(run)}");
        Assert.True(played, $"the scene {scene} never opened");
        Assert.True(winPanel, "the win panel never showed");
        Assert.Equal(level + 1, run.Stored(PrefKeys.NumLevel));
        var events = run.Events();
        int started = events.IndexOf($"level_started {{level_id={level}}}");
        int completed = events.IndexOf($"level_completed {{level_id={level}}}");
        Assert.True(started >= 0 && completed > started, string.Join("\n", events));
        Assert.Single(events, e => e.StartsWith("level_completed ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bot presses at seeded points of what it presses and its aim wavers by its seed: every seed
    /// wins every level all the same (the seeds' plays run side by side, each world on its own thread).
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_IsWonWithEachOfFiveSeeds(int level, string scene)
    {
        var outcomes = new string?[5];
        Parallel.For(0, outcomes.Length, i =>
        {
            ulong seed = (ulong)(i + 1) * 7919;
            outcomes[i] = WonByTheBot(level, seed, $"seed {seed}: level {level} ({scene})");
        });
        foreach (var failure in outcomes) Assert.True(failure == null, failure);
    }

    /// <summary>How many generated levels a run of the suite plays.</summary>
    private const int Sample = 6;

    /// <summary>
    /// A sample of the generated levels, another each run, won by the bot with a seed of its own: the
    /// sample's seed is printed (and in a failure's message); <c>BRICKWORK_SAMPLE_SEED=N</c> plays that
    /// sample again.
    /// </summary>
    [Fact]
    public void ASampleOfTheGeneratedLevels_DifferentEachRun_IsWonByTheBot()
    {
        ulong seed = ulong.TryParse(Environment.GetEnvironmentVariable("BRICKWORK_SAMPLE_SEED"), out var given) ? given : RandomSource.ClockSeed();
        output.WriteLine($"generated sample seed {seed} (BRICKWORK_SAMPLE_SEED={seed} plays it again)");
        var names = Content.ShippedLevels.Content.Levels.NameScene;
        var generated = new List<int>();
        for (int i = 0; i < names.Count; i++)
            if (Content.ShippedLevels.Content.IsGenerated(names[i])) generated.Add(i + 1);
        var pick = new RandomSource(seed);
        var levels = new int[Sample];
        for (int i = 0; i < Sample; i++)
        {
            int at = pick.Range(i, generated.Count);
            (generated[i], generated[at]) = (generated[at], generated[i]);
            levels[i] = generated[i];
        }
        output.WriteLine("levels " + string.Join(", ", levels));
        var outcomes = new string?[Sample];
        Parallel.For(0, Sample, i =>
        {
            int level = levels[i];
            outcomes[i] = WonByTheBot(level, seed + (ulong)i, $"sample seed {seed}: level {level} ({names[level - 1]})");
        });
        foreach (var failure in outcomes) Assert.True(failure == null, failure);
    }

    // Null when the bot, with its own seed, wins the level from its choice screen within the bound and the
    // stored level moves on; else what failed, headed by what, with the log's end.
    private static string? WonByTheBot(int level, ulong seed, string what)
    {
        using var run = GameRun.AtLevel(level);
        var input = new AutoplayInput(run.World, null, seed);
        run.World.Input = input;
        int frames = 0;
        while (input.Bot.LevelsWon == 0 && frames < FrameBound)
        {
            run.Host.Frame();
            frames++;
        }
        return input.Bot.LevelsWon == 1 && run.Stored(PrefKeys.NumLevel) == level + 1
            ? null
            : $"{what} was not won within {FrameBound} frames; the log ends:\n{Tail(run)}";
    }

    private static string Tail(GameRun run)
    {
        var lines = run.World.Log.Recent;
        var tail = new List<string>();
        for (int i = Math.Max(0, lines.Count - 15); i < lines.Count; i++) tail.Add(lines[i]);
        return string.Join("\n", tail);
    }
}
