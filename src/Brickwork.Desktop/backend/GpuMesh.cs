using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// One engine mesh on the GPU, uploaded once. A mesh with up to <see cref="Shaders.MaxShapes"/> blend
/// shapes also uploads each shape's deltas (the programs bend it per instance); a mesh with more is
/// blended on the CPU, one copy per skinned renderer (<c>cpuBlended</c>), which re-uploads
/// positions and normals only when its blend version moves (<c>UpdateMeshBuffer</c>).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh mesh;
    private bool uploaded;
    private readonly uint[] shapeBuffers = [];

    /// <summary>Whether the mesh's shapes go to the GPU (at most <see cref="Shaders.MaxShapes"/>).</summary>
    public static bool BendsOnGpu(Engine.Render.Mesh m) => m.BlendShapeCount <= Shaders.MaxShapes;

    /// <summary>Shapes whose deltas are on the GPU (weights go per instance); 0 for a CPU-blended copy.</summary>
    public int ShapeCount => shapeBuffers.Length / 2;

    public GpuMesh(Engine.Render.Mesh source, bool cpuBlended = false)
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
        // Dynamic buffers for meshes that bend on the CPU: their vertices are rewritten in place.
        Raylib.UploadMesh(ref mesh, cpuBlended);
        uploaded = true;
        ReleaseCpuCopy();
        if (cpuBlended || source.BlendShapeCount == 0) return;
        shapeBuffers = new uint[2 * source.BlendShapeCount];
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (int s = 0; s < source.BlendShapeCount; s++)
        {
            var shape = source.BlendShapes[s];
            shapeBuffers[2 * s] = Attach(shape.PositionDeltas, (uint)Shaders.ShapeLocation(s));
            shapeBuffers[2 * s + 1] = Attach(shape.NormalDeltas, (uint)Shaders.ShapeLocation(s) + 1);
        }
        Rlgl.DisableVertexArray();
    }

    // A static buffer of per-vertex deltas on the bound vertex array, at attribute slot loc.
    private static uint Attach(Vector3[] deltas, uint loc)
    {
        uint id;
        fixed (Vector3* d = deltas) id = Rlgl.LoadVertexBuffer(d, deltas.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(loc, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(loc);
        return id;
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
    // Once in GL's buffers the vertices are drawn from there: raylib's copies of them on the processor
    // (kept for its own drawing without buffers, which this GL never uses) are freed; updates come
    // from the engine's mesh (UpdateVertices). The indices stay: raylib draws indexed when it has them.
    private void ReleaseCpuCopy()
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = mesh.Normals = mesh.TexCoords = null;
        mesh.Colors = null;
    }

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
        for (int i = 0; i < shapeBuffers.Length; i++) Rlgl.UnloadVertexBuffer(shapeBuffers[i]);
        Raylib.UnloadMesh(mesh);
    }
}
