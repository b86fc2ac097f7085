using System.Numerics;
using Brickwork.Engine.Services.Navigation;

namespace Brickwork.Services.Navigation;

/// <summary>The grid <see cref="GridNavMeshBuilder"/> makes and fills again in place.</summary>
internal sealed class GridNavMeshData : NavMeshData
{
    /// <inheritdoc cref="NavMeshData.Reset"/>
    public void Begin(Vector3 origin, float cellSize, int width, int depth) => Reset(origin, cellSize, width, depth);

    /// <inheritdoc cref="NavMeshData.Set"/>
    public void Mark(int x, int z, bool walkable) => Set(x, z, walkable);
}
