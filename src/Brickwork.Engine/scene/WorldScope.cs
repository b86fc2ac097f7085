namespace Brickwork.Engine.Scenes;

/// <summary>A world entered on this thread (<see cref="World.Enter"/>); disposing it brings back the one before.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? world;
    private readonly World? previous;

    internal WorldScope(World world, World? previous)
    {
        this.world = world;
        this.previous = previous;
    }

    public void Dispose()
    {
        if (world != null) World.Leave(world, previous);
    }
}
