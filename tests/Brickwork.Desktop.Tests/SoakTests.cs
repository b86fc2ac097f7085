using Brickwork.Engine;
using Brickwork.Game;
using Xunit.Abstractions;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The bench's soak in small: the bot plays a round of the levels (the hand-made ones and three
/// generated ones) twice in one headless launch,
/// with the analytics server failing often. Nothing may pile up from level to level and no event
/// may be lost; the bench runs the same for hundreds of levels and also weighs the heap.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    // Fails more often than the bench's plan, so that a short run meets every kind of failure.
    private static ServerMove OftenFailing(int n) => n switch
    {
        9 => ServerMove.StoreAndStall,
        _ when n % 6 == 0 => ServerMove.Reset,
        _ when n % 4 == 0 => ServerMove.Unavailable,
        _ when n % 2 == 0 => ServerMove.Overloaded,
        _ => ServerMove.Accept,
    };

    private static World Launch(SoakRun soak, string content)
    {
        var options = new LaunchOptions { DataDir = soak.DataDir, Headless = true, NoAudio = true, Seed = 1, ContentFolder = content };
        options.Settings.AddRange(soak.Settings);
        var world = Startup.CreateWorld(Configuration.Build(soak.DataDir, options), soak.DataDir, options, logToStderr: false);
        world.Audio.RunSilent("soak test");
        return world;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void TwoRoundsOfTheLevels_NoLiveCountGrows_NoLevelStaysInMemory_NoEventIsLost_NothingIsLogged()
    {
        // The shipped content with a short round: the hand-made levels and three generated ones.
        using var content = new TempFolder();
        CopyFolder(BrickworkGame.DefaultContentFolder, content.Path);
        var shipped = BrickworkGame.LoadContent();
        var names = shipped.Levels.NameScene.Where(n => !shipped.IsGenerated(n)).Concat(["Wall13", "Wall60", "Wall140"]).ToList();
        File.WriteAllText(content.File("levels.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["generator"] = new Dictionary<string, object> { ["prefix"] = shipped.Generated!.Prefix, ["seed"] = shipped.Generated.Seed },
            ["NameScene"] = names,
        }));
        int round = names.Count;
        int levels = 2 * round + 1;
        using var soak = new SoakRun(levels, OftenFailing);
        var result = soak.Play(Launch(soak, content.Path), levels);
        output.WriteLine($"{result.RecordedEvents} events, {result.Requests} requests, {result.FailedRequests} failed, {result.Duplicates} received twice, {result.WallSeconds:0.0} s");

        Assert.Equal(levels + 1, result.Boundaries.Count);
        // Boundary 0 follows the start-up scene; from the second level on each boundary shows the
        // same level as the one a round later.
        for (int i = 1; i + round < result.Boundaries.Count; i++)
        {
            var (a, b) = (result.Boundaries[i], result.Boundaries[i + round]);
            Assert.Equal(a.Scene, b.Scene);
            Assert.True((a.Routines, a.DelayedCalls, a.Colliders, a.PersistentRoots) == (b.Routines, b.DelayedCalls, b.Colliders, b.PersistentRoots),
                $"at boundaries {i} and {i + round} ({a.Scene}): {a} then {b}");
        }
        foreach (var b in result.Boundaries) Assert.True(b.EarlierLevelsAlive == 0, $"an earlier level is still in memory at {b}");

        Assert.True(result.FailedRequests >= 3, $"the server failed {result.FailedRequests} of {result.Requests} requests: too few to test the uploader");
        Assert.True(result.Flushed, "the queue did not run dry with the server healthy");
        Assert.True(result.RecordedEvents > levels * 2, $"only {result.RecordedEvents} events recorded");
        Assert.True(result.LostSeqs.Count == 0, $"events never delivered: seq {string.Join(", ", result.LostSeqs)}");
        Assert.True(result.Errors == 0, $"{result.Errors} error lines, first: {string.Join("\n", result.FirstErrors)}");
    }
}
