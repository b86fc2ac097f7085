using Brickwork.Engine.Input;
using Brickwork.Engine.Timing;
using Brickwork.Game.Bot;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Bot;

/// <summary>
/// What the bot costs a frame, over a whole level: its looking and moving start no routine, so by the
/// rule of the steady frames (only a routine's start may allocate) they allocate nothing.
/// </summary>
[Collection(nameof(SteadyFrameAllocationTests))]
public class AutoplayAllocationTests
{
    private sealed class Measured(IInputSource inner, RoutineScheduler routines) : IInputSource
    {
        public long Bytes;
        public long Starts;
        public int Frames;
        public int Unmeasured;

        public void Read(ref PointerSample sample)
        {
            int collections = GC.CollectionCount(0);
            long startsBefore = routines.Starts;
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Read(ref sample);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Starts += routines.Starts - startsBefore;
            // The thread's count is not exact across a collection: such a frame is left out, and counted.
            if (GC.CollectionCount(0) != collections) Unmeasured++;
            else Bytes += bytes;
            Frames++;
        }
    }

    private static long PlayedBytes()
    {
        using var run = new StageRun(StageTests.Wall(3, 2, 1), numLevel: 2);
        var input = new AutoplayInput(run.World);
        var measured = new Measured(input, run.World.Routines);
        run.World.Input = measured;
        for (int frame = 0; frame < 60 * 60 * 5 && input.Bot.LevelsWon == 0; frame++) run.Host.Frame();
        Assert.Equal(1, input.Bot.LevelsWon);
        Assert.True(measured.Frames > 1000);
        Assert.Equal(0, measured.Starts);
        Assert.True(measured.Unmeasured * 10 <= measured.Frames, $"{measured.Unmeasured} of {measured.Frames} frames had a collection in them, too many to leave out.");
        return measured.Bytes;
    }

    [Fact]
    public void PlayingAWholeLevel_TheBotAllocatesNothing()
    {
        PlayedBytes(); // the first play in the process runs every path for the first time
        Assert.Equal(0, Allocations.LeastOf(PlayedBytes, tries: 2));
    }
}
