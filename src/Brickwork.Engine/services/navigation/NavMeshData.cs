using System.Numerics;

namespace Brickwork.Engine.Services.Navigation;

/// <summary>
/// A walkable grid over one surface: <see cref="Width"/> × <see cref="Depth"/> square cells from
/// <see cref="Origin"/> (the corner of least x and z, at the surface's height) along +x and +z.
/// The scene reads it; the builder that makes it derives from it to write the cells.
/// </summary>
public abstract class NavMeshData
{
    private bool[] walkable = Array.Empty<bool>();

    public Vector3 Origin { get; private set; }
    public float CellSize { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }

    /// <summary>Cells no obstacle stands on.</summary>
    public int WalkableCount { get; private set; }

    /// <summary>How many times the data has been built; an update in place counts one more.</summary>
    public int Version { get; private set; }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];

    /// <summary>Whether the cell under the world point <paramref name="p"/> (its height ignored) is walkable; false off the grid.</summary>
    public bool IsWalkableAt(Vector3 p)
    {
        if (CellSize <= 0) return false;
        float fx = (p.X - Origin.X) / CellSize;
        float fz = (p.Z - Origin.Z) / CellSize;
        if (!(fx >= 0) || !(fz >= 0)) return false;
        return IsWalkable((int)fx, (int)fz);
    }

    /// <summary>The centre of a cell, at the surface's height.</summary>
    public Vector3 CellCenter(int x, int z) => Origin + new Vector3((x + 0.5f) * CellSize, 0, (z + 0.5f) * CellSize);

    /// <summary>Starts a build: the grid's size; the cells keep their array when the size is the same.</summary>
    protected void Reset(Vector3 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        int n = width * depth;
        if (walkable.Length != n) walkable = new bool[n];
        WalkableCount = 0;
        Version++;
    }

    /// <summary>Marks one cell of the grid being built.</summary>
    protected void Set(int x, int z, bool value)
    {
        walkable[z * Width + x] = value;
        if (value) WalkableCount++;
    }
}
