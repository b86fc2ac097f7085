/*
 * Drives a GameHost whose sink journals each call, to pin the order within a frame: BeforeStep
 * still sees the old frame number, and Render sees the one the step has just raised.
 */
using Brickwork.Engine.Host;

namespace Brickwork.Engine.Tests.Scene;

public class GameHostTests
{
    private sealed class Sink : IFrameSink
    {
        public readonly List<string> Journal = new();

        public void BeforeStep(World world) => Journal.Add($"before {world.Clock.Frame} {World.Current == world}");

        public void Render(World world, float dt) => Journal.Add($"render {world.Clock.Frame} {World.Current == world} {dt}");
    }

    [Fact]
    public void AFrame_IsTheSinksDevice_ThenTheStep_ThenTheRender_WithTheWorldEntered()
    {
        var world = new World();
        var sink = new Sink();
        var host = new GameHost(world, sink);
        host.Frame(0.5f);
        host.Run(0.25f, maxFrames: 2);
        // A limit of zero runs no frame, so the count stays at 3.
        host.Run(0.25f, maxFrames: 0);
        Assert.Equal(new[] { "before 0 True", "render 1 True 0.5", "before 1 True", "render 2 True 0.25", "before 2 True", "render 3 True 0.25" }, sink.Journal);
        Assert.Equal(3, host.FrameCount);
        Assert.NotSame(world, World.Current);
    }
}
