using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;

namespace Brickwork.Desktop.Tests;

/// <summary>A mesh in GL's buffers keeps no copy of its vertices on the processor (only its indices).</summary>
[Collection("window")]
public sealed unsafe class GpuMeshWindowTests
{
    private readonly WindowFixture f;

    public GpuMeshWindowTests(WindowFixture f) => this.f = f;

    private static Mesh Quad(bool shape)
    {
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        var m = new Mesh("Quad", p, n, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [0, 1, 2, 0, 2, 3], [Color.White, Color.White, Color.White, Color.White]);
        if (shape) m.AddBlendShape("Up", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        return m;
    }

    // A still mesh, one bent by the GPU (its shapes in buffers of their own) and one bent on the
    // processor (rewritten from the engine's mesh).
    [WindowFact]
    public void A_mesh_in_gl_buffers_keeps_no_copy_of_its_vertices()
    {
        f.Frames(1);
        foreach (var (shape, cpu) in (ReadOnlySpan<(bool, bool)>)[(false, false), (true, false), (true, true)])
        {
            var source = Quad(shape);
            using var gm = new GpuMesh(source, cpu);
            var m = gm.Mesh;
            Assert.NotEqual(0u, m.VaoId);
            Assert.True(m.Vertices == null && m.Normals == null && m.TexCoords == null && m.Colors == null,
                $"a mesh (shape {shape}, bent on the processor {cpu}) kept raylib's copy of its vertices");
            // raylib draws a mesh that has its indices as indexed triangles.
            Assert.True(m.Indices != null);
            Assert.Equal((4, 2), (m.VertexCount, m.TriangleCount));
            if (cpu) gm.UpdateVertices(source.Positions, source.Normals);
        }
        f.Frames(1);
    }
}
