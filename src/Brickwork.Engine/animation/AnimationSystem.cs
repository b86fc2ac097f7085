namespace Brickwork.Engine;

/// <summary>Advances the world's animation players and animators (frame phase 9).</summary>
public sealed class AnimationSystem
{
    private readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal void Step()
    {
    }

    internal World World => world;
}
