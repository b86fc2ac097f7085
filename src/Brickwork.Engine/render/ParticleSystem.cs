namespace Brickwork.Engine;

/// <summary>Simulates the world's particle effects (frame phase 9).</summary>
public sealed class ParticleSystem
{
    private readonly World world;

    internal ParticleSystem(World world) => this.world = world;

    internal void Step()
    {
    }

    internal World World => world;
}
