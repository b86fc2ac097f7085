using System.Numerics;
using Brickwork.Engine.Render;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brickwork.Desktop;

/// <summary>
/// One engine mesh on the GPU. Static meshes are uploaded once; a skinned renderer's copy re-uploads
/// positions and normals only when its blend version moves (<c>UpdateMeshBuffer</c>).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh mesh;
    private bool uploaded;

    public GpuMesh(Engine.Render.Mesh source)
    {
        Source = source;
        SourceVersion = source.Version;
        if (source.VertexCount > ushort.MaxValue + 1)
            throw new InvalidDataException($"Mesh \"{source.Name}\" has {source.VertexCount} vertices; at most 65536 can be drawn.");
        mesh = new RlMesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (source.Colors != null) mesh.AllocColors();
        Fill(source.Positions, source.Normals);
        var uv = mesh.TexCoordsAs<Vector2>();
        source.Uvs.CopyTo(uv);
        var ind = mesh.IndicesAs<ushort>();
        var si = source.Indices;
        for (int i = 0; i < si.Length; i++) ind[i] = (ushort)si[i];
        if (source.Colors != null)
        {
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < source.Colors.Length; i++) col[i] = Gl.ToRaylib(source.Colors[i]);
        }
        // Dynamic buffers for meshes that bend: their vertices are rewritten in place.
        Raylib.UploadMesh(ref mesh, source.BlendShapeCount > 0);
        uploaded = true;
    }

    public Engine.Render.Mesh Source { get; }
    public int SourceVersion { get; }

    /// <summary>The blend version of the skinned renderer whose vertices are on the GPU now.</summary>
    public int BlendVersion = -1;

    public ref RlMesh Mesh => ref mesh;

    private void Fill(Vector3[] positions, Vector3[] normals)
    {
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
    }

    /// <summary>Rewrites positions and normals on the GPU (a skinned renderer's weights changed).</summary>
    public void UpdateVertices(Vector3[] positions, Vector3[] normals)
    {
        if (positions.Length != mesh.VertexCount || normals.Length != mesh.VertexCount) return;
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(mesh, 0, p, mesh.VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* n = normals) Raylib.UpdateMeshBuffer(mesh, 2, n, mesh.VertexCount * sizeof(Vector3), 0);
    }

    public void Dispose()
    {
        if (!uploaded) return;
        uploaded = false;
        Raylib.UnloadMesh(mesh);
    }
}
