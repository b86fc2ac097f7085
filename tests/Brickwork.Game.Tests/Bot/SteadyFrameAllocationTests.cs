using System.Text;
using Brickwork.Game.Bot;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Bot;

/// <summary>
/// A whole level played headless by the bot through the pointer, every stage of every course: each
/// shipped level (among them courses of three, two and one bricks, eight courses of one — more than
/// the camera has anchors —, the tallest hand-made wall), ten courses of three (the tallest generated
/// wall, four courses laid from the bucket view) and a wall of the most courses a level may have. Once the level has been played once in the
/// process (the first play runs every path for the first time): a frame that starts no routine
/// allocates nothing; a frame that starts routines allocates at most their starts (each start makes
/// its body and the handle of its run); and the whole level, from its first stage to its win panel,
/// plays with no gen-0 collection. Left out of the frames: the scene load and the two frames of the
/// win that save it (the last blow records the completed level in the analytics queue, the win panel
/// stores the coins and logs the win).
/// </summary>
[Collection(nameof(SteadyFrameAllocationTests))]
public class SteadyFrameAllocationTests
{
    /// <summary>What one start may cost: the body (an iterator of a few fields) and the run's handle; the largest, a glide's, takes 176 bytes.</summary>
    private const long MostBytesPerStart = 192;

    private sealed class Tally
    {
        public readonly int[] Frames = new int[LevelStages.Names.Length];
        public readonly int[] StartFrames = new int[LevelStages.Names.Length];
        public readonly long[] BytesWithoutStart = new long[LevelStages.Names.Length];
        public readonly int[] FirstAllocating = new int[LevelStages.Names.Length];
        public readonly int[] Unmeasured = new int[LevelStages.Names.Length];
        public readonly StringBuilder OverStarts = new();
        public int WinFrames;
        public long Starts, StartBytes;
        public int Collections;
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // The hand-made levels, each of its own file; the generated walls after them by the tallest of their kind.
        foreach (var name in BrickworkGame.LoadContent().Levels.NameScene)
            if (File.Exists(Path.Combine(BrickworkGame.DefaultContentFolder, "levels", name + ".json"))) data.Add(name);
        data.Add("ten of three");
        // The tallest wall a level file may describe, a course of three, two, three... to the top.
        data.Add("tallest");
        return data;
    }

    private static StageRun Launch(string level)
    {
        if (level == "ten of three") return new StageRun(StageTests.Wall(3, 3, 3, 3, 3, 3, 3, 3, 3, 3), numLevel: 2);
        if (level != "tallest") return new StageRun(BrickworkGame.LoadContent().Descriptions[level], numLevel: 2);
        var courses = new int[LevelDescriptionCheck.MaxCourses];
        for (int i = 0; i < courses.Length; i++) courses[i] = i % 2 == 0 ? 3 : 2;
        return new StageRun(StageTests.Wall(courses), numLevel: 2);
    }

    private static Tally Play(string level)
    {
        using var run = Launch(level);
        var bot = new AutoplayInput(run.World);
        run.World.Input = bot;
        var tally = new Tally();
        Array.Fill(tally.FirstAllocating, -1);
        int stage = 0, loads = run.World.SceneLoadCount;
        var manager = LevelManager.McThis!;
        var win = CanvasControl.McThis._panelWin!;
        var routines = run.World.Routines;
        // The level starts with what the load left collected, so that a collection in it is the level's own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int levelCollections = GC.CollectionCount(0);
        for (int frame = 0; frame < 60 * 60 * 30 && !win.ActiveSelf; frame++)
        {
            var wonBefore = (manager.IsInvoking("LateWin"), win.ActiveSelf);
            int collections = GC.CollectionCount(0);
            long startsBefore = routines.Starts;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long starts = routines.Starts - startsBefore;
            stage = LevelStages.Of(stage);
            if (run.World.SceneLoadCount != loads) throw new InvalidOperationException("A scene was loaded in the middle of the level.");
            if ((manager.IsInvoking("LateWin"), win.ActiveSelf) != wonBefore)
            {
                tally.WinFrames++;
                continue;
            }
            // The thread's count is not exact across a collection (another thread's, or the runtime's):
            // such a frame is left out, and counted.
            if (GC.CollectionCount(0) != collections)
            {
                tally.Unmeasured[stage]++;
                continue;
            }
            tally.Frames[stage]++;
            if (starts == 0)
            {
                tally.BytesWithoutStart[stage] += bytes;
                if (bytes != 0 && tally.FirstAllocating[stage] < 0) tally.FirstAllocating[stage] = frame;
                continue;
            }
            tally.StartFrames[stage]++;
            tally.Starts += starts;
            tally.StartBytes += bytes;
            if (bytes > starts * MostBytesPerStart && tally.OverStarts.Length < 400)
                tally.OverStarts.Append($"frame {frame} (stage {LevelStages.Names[stage]}): {bytes} bytes for {starts} routine starts; ");
        }
        tally.Collections = GC.CollectionCount(0) - levelCollections;
        Assert.True(win.ActiveSelf, "The bot did not win the level.");
        return tally;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AfterAWarmUpPlay_OnlyRoutineStartsAllocate_AndTheLevelHasNoGen0Collection(string level)
    {
        Play(level);
        // A second play that allocates is played once more (see Allocations: a busy machine adds
        // one-off costs, which do not come back; an allocation in a frame does).
        string report = "";
        for (int attempt = 0; attempt < 2 && (attempt == 0 || report.Length > 0); attempt++)
        {
            var t = Play(level);
            Assert.Equal(2, t.WinFrames);
            Assert.True(t.Starts > 0, "No routine started in the level.");
            var text = new StringBuilder();
            for (int s = 0; s < LevelStages.Names.Length; s++)
            {
                Assert.True(t.Frames[s] > t.StartFrames[s], $"No frame of stage {LevelStages.Names[s]} without a routine start was measured.");
                Assert.True(t.Unmeasured[s] * 10 <= t.Frames[s], $"Stage {LevelStages.Names[s]}: {t.Unmeasured[s]} of its frames had a collection in them, too many to leave out.");
                if (t.BytesWithoutStart[s] != 0) text.Append($"stage {LevelStages.Names[s]}: {t.BytesWithoutStart[s]} bytes over its {t.Frames[s] - t.StartFrames[s]} frames that start no routine, the first at frame {t.FirstAllocating[s]}; ");
            }
            text.Append(t.OverStarts);
            if (t.Collections != 0) text.Append($"{t.Collections} gen-0 collections in the level ({t.StartBytes} bytes over its {t.Starts} routine starts); ");
            report = text.ToString();
        }
        Assert.True(report.Length == 0, report);
    }
}

// Alone: other tests' threads allocating would bring collections into the frames measured.
[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
public sealed class SteadyFrameAllocationCollection;
