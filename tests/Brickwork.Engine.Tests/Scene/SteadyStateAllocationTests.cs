/*
 * Steps a warmed-up synthetic scene 1000 times, requiring zero measured allocation and its full
 * number of routines still running afterwards.
 */
namespace Brickwork.Engine.Tests.Scene;

public class SteadyStateAllocationTests
{
    [Fact]
    public void ThousandFramesOfABusyScene_AllocateNothing()
    {
        var world = SyntheticScene.CreateWorld(warmupFrames: 300);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++) world.Step(1f / 60f);
        }));
        Assert.Equal(SyntheticScene.Routines, world.Routines.Count);
    }
}
