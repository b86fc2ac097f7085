using Brickwork.Engine.Input;
using Brickwork.Game.Bot;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Bot;

/// <summary>What the bot costs a frame: its looking and moving allocate nothing, over a whole level.</summary>
public class AutoplayAllocationTests
{
    private sealed class Measured(IInputSource inner) : IInputSource
    {
        public long Bytes;
        public int Frames;

        public void Read(ref PointerSample sample)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Read(ref sample);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Frames++;
        }
    }

    [Fact]
    public void PlayingAWholeLevel_TheBotAllocatesNothing()
    {
        using var run = new StageRun(StageTests.Wall(3, 2, 1), numLevel: 2);
        var input = new AutoplayInput(run.World);
        var measured = new Measured(input);
        run.World.Input = measured;
        for (int frame = 0; frame < 60 * 60 * 5 && input.Bot.LevelsWon == 0; frame++) run.Host.Frame();
        Assert.Equal(1, input.Bot.LevelsWon);
        Assert.True(measured.Frames > 1000);
        Assert.Equal(0, measured.Bytes);
    }
}
