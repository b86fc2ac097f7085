/*
 * Checks that a world's random numbers can be repeated from its seed, whether that seed came with
 * the launch options or from the clock. WorldWith starts each world in its own temporary folder
 * and notes the pair in made, which Dispose works through after each test case. Draws turns a
 * generator into sixteen comparable numbers but also moves it on, so a generator can be compared
 * from its start only once.
 */
using Brickwork.Engine;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Tests;

public sealed class SeedTests : IDisposable
{
    private readonly List<(World World, TempFolder Dir)> made = new();

    private World WorldWith(ulong? seed)
    {
        var dir = new TempFolder();
        var world = Startup.CreateWorld(new GameConfig(), dir.Path, new LaunchOptions { DataDir = dir.Path, Seed = seed }, logToStderr: false);
        made.Add((world, dir));
        return world;
    }

    public void Dispose()
    {
        foreach (var (world, dir) in made)
        {
            // The world is shut down before the folder that served as its data directory is
            // deleted.
            world.Services.Dispose();
            dir.Dispose();
        }
    }

    private static int[] Draws(RandomSource r)
    {
        var a = new int[16];
        for (int i = 0; i < a.Length; i++) a[i] = r.Range(0, 1000);
        return a;
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(42UL)]
    [InlineData(ulong.MaxValue)]
    public void A_given_seed_fixes_the_sequence_and_the_log_names_it(ulong seed)
    {
        var a = WorldWith(seed);
        var b = WorldWith(seed);
        Assert.Equal(seed, a.Services.Random.Seed);
        // Kept in a variable because drawing moves the generator on: a second Draws on the same
        // world would give the next sixteen numbers.
        var first = Draws(a.Services.Random);
        Assert.Equal(first, Draws(b.Services.Random));
        Assert.Equal(Draws(new RandomSource(seed)), first);
        Assert.True(a.Log.Contains($"Random seed {seed}"), string.Join("\n", a.Log.Recent));
    }

    [Fact]
    public void Without_a_seed_the_clock_seeds_it_and_the_log_names_the_seed_to_repeat_the_run()
    {
        var a = WorldWith(null);
        var b = WorldWith(null);
        Assert.NotEqual(a.Services.Random.Seed, b.Services.Random.Seed);
        ulong used = a.Services.Random.Seed;
        Assert.True(a.Log.Contains($"Random seed {used} (from the clock)"), string.Join("\n", a.Log.Recent));
        // The logged seed given back replays the same numbers.
        Assert.Equal(Draws(new RandomSource(used)), Draws(a.Services.Random));
    }
}
