using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Services.Navigation;

/// <summary>
/// Marks its object's box collider as walkable ground for the navigation-mesh builder: the top face of
/// the collider's world bounds, cut into square cells of <see cref="CellSize"/>. A cell is blocked when
/// its centre lies within <see cref="AgentRadius"/> of the footprint of another collider that occupies
/// the space from the face up to <see cref="AgentHeight"/> above it.
/// </summary>
public sealed partial class NavMeshSurface : Component
{
    public float CellSize = 0.25f;
    public float AgentHeight = 0.5f;
    public float AgentRadius = 0.1f;

    /// <summary>Layers whose colliders block cells; triggers never do.</summary>
    public int ObstacleLayers = Physics.AllLayers;

    /// <summary>The walkable grid; null until the builder has built it (the builder sets it).</summary>
    public NavMeshData? Data { get; set; }
}
