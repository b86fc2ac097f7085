namespace Brickwork.Engine.Collision;

/// <summary>Ray casts against the colliders of the world being stepped on this thread.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer (number, not mask) that collider pointer events look through.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>: what collider pointer events cast against.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> among the enabled
    /// colliders on active objects whose layer is in <paramref name="layerMask"/> (triggers included).
    /// Positions are taken as they stand at the call. False (and a default hit) when nothing is hit.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
        => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Physics.Raycast(ray, maxDistance, layerMask, out hit);
}
