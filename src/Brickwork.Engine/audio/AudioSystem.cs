namespace Brickwork.Engine;

/// <summary>The world's audio sources and the device they play on (frame phase 9 keeps their clocks).</summary>
public sealed class AudioSystem
{
    private readonly World world;

    internal AudioSystem(World world) => this.world = world;

    internal void Step()
    {
    }

    internal World World => world;
}
