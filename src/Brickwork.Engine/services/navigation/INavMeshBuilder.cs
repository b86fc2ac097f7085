using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Services.Navigation;

/// <summary>
/// The navigation-mesh builder the scenes use: finds the surface on an object, builds and updates its
/// walkable data from the scene's colliders, and hands the data to the navigation system. Main thread
/// only. There are no agents; what reads the data is the scene's own business.
/// </summary>
public interface INavMeshBuilder
{
    /// <summary>The navigation-mesh surface on <paramref name="obj"/>, or null.</summary>
    NavMeshSurface? FindSurface(GameObject obj);

    /// <summary>Builds the surface's data from the scene as it stands; the surface has data afterwards.</summary>
    void BuildNavMesh(NavMeshSurface surface);

    /// <summary>
    /// Rebuilds the surface's existing data in place from the scene as it stands (builds it if there is
    /// none). Callers do not wait for it; the local builder happens to finish inside the call.
    /// </summary>
    void UpdateNavMesh(NavMeshSurface surface);

    /// <summary>Puts the surface's data into the navigation system (once: adding it again changes nothing).</summary>
    void AddNavMeshData(NavMeshSurface surface);

    /// <summary>The data in the navigation system, in the order it was added.</summary>
    IReadOnlyList<NavMeshData> Data { get; }
}
