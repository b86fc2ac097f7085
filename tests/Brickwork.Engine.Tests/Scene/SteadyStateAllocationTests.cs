using Brickwork.Bench;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

public class SteadyStateAllocationTests
{
    [Fact]
    public void ThousandFramesOfABusyScene_AllocateNothing()
    {
        var world = SyntheticScene.CreateWorld(warmupFrames: 300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) world.Step(1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(SyntheticScene.Routines, world.Routines.Count);
    }
}
