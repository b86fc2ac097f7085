using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;

namespace Brickwork.Services.Navigation;

/// <summary>
/// The local navigation-mesh builder: a walkable grid over the surface's box collider, blocked by the
/// other box colliders of the scene (their world bounds) within the agent's radius. Rebuilding a grid of the same size reuses its
/// cells, so a periodic update allocates nothing.
/// </summary>
public sealed class GridNavMeshBuilder : INavMeshBuilder
{
    // A grid larger than this would be a content mistake (a cell size near zero); it is capped.
    private const int MaxCells = 1 << 20;

    // The grids added, with the surfaces they came from: a surface's scene unloads and its grid goes.
    private readonly List<NavMeshData> data = new();
    private readonly List<NavMeshSurface> owners = new();

    public IReadOnlyList<NavMeshData> Data => data;

    public NavMeshSurface? FindSurface(GameObject obj) => obj?.GetComponent<NavMeshSurface>();

    public void BuildNavMesh(NavMeshSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        if (surface.Data is not GridNavMeshData grid) surface.Data = grid = new GridNavMeshData();
        Fill(surface, grid);
    }

    public void UpdateNavMesh(NavMeshSurface surface) => BuildNavMesh(surface);

    public void AddNavMeshData(NavMeshSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        // The builder lasts the run; a surface of a scene left behind must not keep its grid alive.
        for (int i = owners.Count - 1; i >= 0; i--)
        {
            if (!owners[i].GameObject.IsDestroyed) continue;
            owners.RemoveAt(i);
            data.RemoveAt(i);
        }
        var d = surface.Data;
        if (d == null || data.Contains(d)) return;
        data.Add(d);
        owners.Add(surface);
    }

    private static void Fill(NavMeshSurface surface, GridNavMeshData grid)
    {
        var ground = surface.GetComponent<BoxCollider>();
        float cell = surface.CellSize;
        if (ground == null || !ground.Enabled || !(cell > 0))
        {
            surface.World.Log.Content($"The navigation surface on '{surface.Name}' needs an enabled box collider and a cell size above 0.");
            grid.Begin(surface.Transform.Position, cell > 0 ? cell : 1f, 0, 0);
            return;
        }
        var area = ground.Bounds;
        int w = Math.Max(0, (int)MathF.Floor(area.Size.X / cell + 1e-4f));
        int d = Math.Max(0, (int)MathF.Floor(area.Size.Z / cell + 1e-4f));
        if ((long)w * d > MaxCells)
        {
            surface.World.Log.Content($"The navigation surface on '{surface.Name}' would have {(long)w * d} cells; it is cut to {MaxCells}.");
            d = Math.Max(1, MaxCells / Math.Max(1, w));
            w = Math.Min(w, MaxCells);
        }
        float top = area.Max.Y;
        grid.Begin(new Vector3(area.Min.X, top, area.Min.Z), cell, w, d);

        var colliders = surface.World.Physics.Colliders;
        float r = MathF.Max(0f, surface.AgentRadius);
        // A hair above the face, so the ground itself and things lying beside it on the same plane do not block.
        float low = top + 1e-3f;
        float high = top + MathF.Max(surface.AgentHeight, 1e-3f);
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = grid.CellCenter(x, z);
                bool free = true;
                for (int i = 0; i < colliders.Count && free; i++)
                {
                    var o = colliders[i];
                    if (o.IsTrigger || ReferenceEquals(o, ground) || !o.Enabled) continue;
                    if ((surface.ObstacleLayers & (1 << o.GameObject.Layer)) == 0) continue;
                    if (IsSelfOrBelow(o.GameObject, surface.GameObject)) continue;
                    var b = o.Bounds;
                    if (b.Max.Y < low || b.Min.Y > high) continue;
                    // Blocked when the cell's centre is within the agent's radius of the box's footprint.
                    float dx = MathF.Max(MathF.Max(b.Min.X - c.X, c.X - b.Max.X), 0f);
                    float dz = MathF.Max(MathF.Max(b.Min.Z - c.Z, c.Z - b.Max.Z), 0f);
                    free = dx * dx + dz * dz > r * r;
                }
                grid.Mark(x, z, free);
            }
        }
    }

    // The surface's own parts (its object and whatever hangs below it) are the ground, not obstacles.
    private static bool IsSelfOrBelow(GameObject obj, GameObject surface)
    {
        for (var t = obj; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, surface)) return true;
        }
        return false;
    }
}
