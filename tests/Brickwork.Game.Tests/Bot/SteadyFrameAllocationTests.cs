using System.Text;
using Brickwork.Bench;
using Brickwork.Game.Bot;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Bot;

/// <summary>
/// A whole level played headless by the bot through the pointer, every stage of three courses (three,
/// two and one bricks, so every trowel portion is laid more than once): once the level has been played
/// once in the process (the first play runs every path for the first time), no frame of any stage
/// allocates, outside the scene load and the two frames of the win that save it (the last blow records
/// the completed level in the analytics queue, the win panel stores the coins and logs the win).
/// </summary>
public class SteadyFrameAllocationTests
{
    private sealed class Tally
    {
        public readonly int[] Frames = new int[LevelStages.Names.Length];
        public readonly long[] Bytes = new long[LevelStages.Names.Length];
        public readonly int[] FirstAllocating = new int[LevelStages.Names.Length];
        public int WinFrames;
    }

    private static Tally Play()
    {
        using var run = new StageRun(StageTests.Wall(3, 2, 1), numLevel: 2);
        var bot = new AutoplayInput(run.World);
        run.World.Input = bot;
        var tally = new Tally();
        Array.Fill(tally.FirstAllocating, -1);
        int stage = 0, loads = run.World.SceneLoadCount;
        var manager = LevelManager.McThis!;
        var win = CanvasControl.McThis._panelWin!;
        for (int frame = 0; frame < 60 * 60 * 5 && !win.ActiveSelf; frame++)
        {
            var wonBefore = (manager.IsInvoking("LateWin"), win.ActiveSelf);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            stage = LevelStages.Of(stage);
            if (run.World.SceneLoadCount != loads) throw new InvalidOperationException("A scene was loaded in the middle of the level.");
            if ((manager.IsInvoking("LateWin"), win.ActiveSelf) != wonBefore)
            {
                tally.WinFrames++;
                continue;
            }
            tally.Frames[stage]++;
            tally.Bytes[stage] += bytes;
            if (bytes != 0 && tally.FirstAllocating[stage] < 0) tally.FirstAllocating[stage] = frame;
        }
        Assert.True(win.ActiveSelf, "The bot did not win the level.");
        return tally;
    }

    [Fact]
    public void AfterAWarmUpPlay_NoSteadyFrameOfAnyStageAllocates()
    {
        Play();
        var t = Play();

        Assert.Equal(2, t.WinFrames);
        var report = new StringBuilder();
        for (int s = 0; s < LevelStages.Names.Length; s++)
        {
            Assert.True(t.Frames[s] > 0, $"No frame of stage {LevelStages.Names[s]} was seen.");
            if (t.Bytes[s] != 0) report.Append($"stage {LevelStages.Names[s]}: {t.Bytes[s]} bytes over its {t.Frames[s]} frames, the first at frame {t.FirstAllocating[s]}; ");
        }
        Assert.True(report.Length == 0, report.ToString());
    }
}
