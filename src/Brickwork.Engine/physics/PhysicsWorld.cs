namespace Brickwork.Engine;

/// <summary>Colliders of a world: contact beginnings, ray casts and collider pointer events.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Frame phase 4 (after the UI): collider pointer down / drag / enter / up.</summary>
    internal void StepPointer()
    {
    }

    /// <summary>Frame phase 5: trigger and contact beginnings.</summary>
    internal void StepContacts()
    {
    }

    internal World World => world;
}
