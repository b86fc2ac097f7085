using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// Triangle geometry shared by any number of renderers. Front faces are wound so that
/// (b − a) × (c − a) points into the mesh, which the engine's left-handed, unmirrored view shows
/// counter-clockwise on screen; normals point outward. The arrays are the mesh's own: whoever edits
/// them calls <see cref="MarkChanged"/> so that bounds follow and the backend uploads again.
/// </summary>
public sealed class Mesh
{
    private readonly List<BlendShape> blendShapes = new();

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        Name = name ?? "Mesh";
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Validate();
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours multiplied into the material colour, or null for none.</summary>
    public Color[]? Colors { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the base positions (blend shapes not included).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Goes up whenever the geometry or its blend shapes change; the backend re-uploads on a new value.</summary>
    public int Version { get; private set; } = 1;

    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;
    public int BlendShapeCount => blendShapes.Count;

    /// <summary>The index of the shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < blendShapes.Count; i++) if (blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Adds a shape given by its offsets at weight 100; its index is the count before the call.</summary>
    public BlendShape AddBlendShape(string name, Vector3[] positionDeltas, Vector3[]? normalDeltas = null)
    {
        ArgumentNullException.ThrowIfNull(positionDeltas);
        if (positionDeltas.Length != VertexCount)
            throw new ArgumentException($"Blend shape \"{name}\" of mesh \"{Name}\" has {positionDeltas.Length} position offsets for {VertexCount} vertices.", nameof(positionDeltas));
        normalDeltas ??= new Vector3[VertexCount];
        if (normalDeltas.Length != VertexCount)
            throw new ArgumentException($"Blend shape \"{name}\" of mesh \"{Name}\" has {normalDeltas.Length} normal offsets for {VertexCount} vertices.", nameof(normalDeltas));
        var shape = new BlendShape(name, positionDeltas, normalDeltas);
        blendShapes.Add(shape);
        Version++;
        return shape;
    }

    /// <summary>Adds a shape that turns this mesh into <paramref name="target"/>, a mesh of the same vertices moved.</summary>
    public BlendShape AddBlendShape(string name, Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.VertexCount != VertexCount)
            throw new ArgumentException($"Blend shape \"{name}\": target mesh \"{target.Name}\" has {target.VertexCount} vertices, mesh \"{Name}\" has {VertexCount}.", nameof(target));
        var dp = new Vector3[VertexCount];
        var dn = new Vector3[VertexCount];
        for (int i = 0; i < dp.Length; i++)
        {
            dp[i] = target.Positions[i] - Positions[i];
            dn[i] = target.Normals[i] - Normals[i];
        }
        return AddBlendShape(name, dp, dn);
    }

    /// <summary>
    /// Smooth normals from the triangles (area weighted, outward for the engine's winding). Vertices
    /// that are not welded keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        ComputeNormals(Positions, Indices, Normals);
        MarkChanged();
    }

    internal static void ComputeNormals(Vector3[] positions, int[] indices, Vector3[] into)
    {
        Array.Clear(into);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Front faces point their cross product inward, so the outward face normal is its negation.
            var n = -Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            into[a] += n;
            into[b] += n;
            into[c] += n;
        }
        for (int i = 0; i < into.Length; i++)
        {
            float len = into[i].Length();
            into[i] = len > 1e-20f ? into[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Call after editing the arrays: bounds are recomputed and <see cref="Version"/> goes up.</summary>
    public void MarkChanged()
    {
        Validate();
        Bounds = Bounds.Of(Positions);
        Version++;
    }

    private void Validate()
    {
        int n = Positions.Length;
        if (Normals.Length != n) throw new ArgumentException($"Mesh \"{Name}\" has {Normals.Length} normals for {n} vertices.");
        if (Uvs.Length != n) throw new ArgumentException($"Mesh \"{Name}\" has {Uvs.Length} uvs for {n} vertices.");
        if (Colors != null && Colors.Length != n) throw new ArgumentException($"Mesh \"{Name}\" has {Colors.Length} colours for {n} vertices.");
        if (Indices.Length % 3 != 0) throw new ArgumentException($"Mesh \"{Name}\" has {Indices.Length} indices, not a whole number of triangles.");
        for (int i = 0; i < Indices.Length; i++)
        {
            if ((uint)Indices[i] >= (uint)n)
                throw new ArgumentException($"Mesh \"{Name}\": index {Indices[i]} at {i} is outside its {n} vertices.");
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
