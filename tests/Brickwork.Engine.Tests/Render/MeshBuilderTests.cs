/*
 * Checks the geometry MeshBuilder produces and the guards of Mesh. The closed-shape tests take a
 * name from ClosedShapes, let Build turn it into a mesh, and examine the raw position, normal and
 * index arrays for winding, gaps and enclosed volume. ExpectedVolume holds the reference volumes
 * under the same names, so its sizes have to stay in step with those in Build. Front faces are
 * wound so that a triangle's cross product points against its outward normal, and TriangleCross
 * serves the tests that check this.
 */
using System.Numerics;
using Brickwork.Engine.Render;

namespace Brickwork.Engine.Tests.Render;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here also needs an arm in both Build and ExpectedVolume; without one the switch
    /// throws and the theory case fails.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "rounded", "rounded-full", "cylinder", "tube", "bucket", "sphere" };

    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 0.5f)),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2, 1, 0.6f), 0.1f, 4),
        // The radius reaches half the smallest side: that axis has no flat part left.
        "rounded-full" => MeshBuilder.RoundedBox(new Vector3(1, 0.4f, 0.8f), 5f, 3),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 16),
        "tube" => MeshBuilder.Tube(1f, 0.8f, 1.5f, 20),
        "bucket" => MeshBuilder.Tube(1f, 0.9f, 1.2f, 20, bottomThickness: 0.1f),
        "sphere" => MeshBuilder.Sphere(0.75f, 24, 16),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The volume the shape should enclose, and how close the facets must come to it.</summary>
    private static (double volume, double tolerance) ExpectedVolume(string kind)
    {
        // Area of a regular n-gon inscribed in a circle of radius r, cut into n triangles from the
        // centre. Polygon(0.5, 16) is about 0.765 where the circle has 0.785, so prisms can be
        // held to 1e-5 only against this polygon, not against the circle.
        static double Polygon(double r, int n) => 0.5 * n * r * r * Math.Sin(2 * Math.PI / n);
        // Adds up the inner core, six slabs of thickness r, twelve quarter cylinders and eight
        // sphere octants. For 2 x 1 x 0.6 with r = 0.1 the core is 1.8 x 0.8 x 0.4 and the total
        // about 1.170, against 1.2 for the sharp box. The radius is not clamped here, so callers
        // pass the effective one: 0.2 for "rounded-full", although Build asks for 5.
        static double Rounded(double a, double b, double c, double r)
        {
            double x = a - 2 * r, y = b - 2 * r, z = c - 2 * r;
            return x * y * z + 2 * r * (x * y + y * z + x * z) + Math.PI * r * r * (x + y + z) + 4.0 / 3 * Math.PI * r * r * r;
        }
        // The tolerance is a fraction of the volume, not an absolute amount; it is wider where
        // flat facets stand in for a curved surface. The bucket's cavity is 1.1 high because its
        // floor takes 0.1 of the 1.2.
        return kind switch
        {
            "box" => (1.0, 1e-6),
            "rounded" => (Rounded(2, 1, 0.6, 0.1), 0.01),
            "rounded-full" => (Rounded(1, 0.4, 0.8, 0.2), 0.03),
            "cylinder" => (Polygon(0.5, 16) * 2, 1e-5),
            "tube" => ((Polygon(1, 20) - Polygon(0.8, 20)) * 1.5, 1e-5),
            "bucket" => (Polygon(1, 20) * 1.2 - Polygon(0.9, 20) * 1.1, 1e-5),
            "sphere" => (4.0 / 3 * Math.PI * 0.75 * 0.75 * 0.75, 0.03),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void EveryTriangle_IsWoundInward_AgainstItsOutwardNormals(string kind)
    {
        var m = Build(kind);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var cross = TriangleCross(m, t);
            // The length is twice the triangle's area. Near zero the direction means nothing, so
            // this comes before the winding check.
            Assert.True(cross.Length() > 1e-9f, $"{kind}: triangle {t / 3} is degenerate");
            for (int k = 0; k < 3; k++)
            {
                var n = m.Normals[m.Indices[t + k]];
                Assert.True(Vector3.Dot(cross, n) < 0, $"{kind}: triangle {t / 3} is wound against the normal of its corner {k}");
            }
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shape_IsClosed_WithEveryEdgeSharedOnceEachWay(string kind)
    {
        var m = Build(kind);
        // Seams double vertices for normals and uvs; weld by position to see the surface itself.
        var weld = new Dictionary<(long, long, long), int>();
        // Positions are rounded to a grid of 0.0001, so 0.5 becomes 5000 and seam copies with tiny
        // float differences share an id. Count is read before the new entry goes in, which numbers
        // the ids 0, 1, 2 and so on.
        int Id(Vector3 p)
        {
            var key = ((long)Math.Round(p.X * 1e4), (long)Math.Round(p.Y * 1e4), (long)Math.Round(p.Z * 1e4));
            if (!weld.TryGetValue(key, out int id)) weld[key] = id = weld.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Edges keep their direction, and the modulo leads the third corner back to the
                // first.
                var e = (Id(m.Positions[m.Indices[t + k]]), Id(m.Positions[m.Indices[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // Two neighbours wound alike run along their shared edge in opposite directions, so a
            // second use in the same direction means a flipped or doubled face.
            Assert.True(count == 1, $"{kind}: edge {a}->{b} is used {count} times in the same direction");
            Assert.True(edges.ContainsKey((b, a)), $"{kind}: edge {a}->{b} has no neighbour going back (a hole)");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void SignedVolume_IsMinusTheEnclosedVolume(string kind)
    {
        // With front faces wound inward, the divergence sum comes out negative: a shape turned inside
        // out, or faces flipped here and there, shows up here.
        var m = Build(kind);
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // Signed volume of the tetrahedron from the origin to this triangle. Over a closed
            // surface the parts outside the shape cancel, leaving the enclosed volume.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        var (expected, tolerance) = ExpectedVolume(kind);
        Assert.True(v < 0, $"{kind}: signed volume {v} should be negative");
        Assert.True(Math.Abs(-v - expected) <= expected * tolerance, $"{kind}: encloses {-v}, expected {expected}");
    }

    /// <summary>
    /// The sums follow the layout of each shape. A ring of 20 sides takes 21 vertices on a wall,
    /// since the seam is doubled for its uvs, but 20 on a flat rim. The sphere has 17 rows of 25
    /// vertices, and its triangles count 15 bands instead of 16 because each quad touching a pole
    /// gives one triangle, not two.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 12, 2, 1, 0.5f)]
    [InlineData("cylinder", 4 * 16 + 4, 4 * 16, 1, 2, 1)]
    [InlineData("tube", 2 * 21 * 2 + 2 * 2 * 20, 8 * 20, 2, 1.5f, 2)]
    [InlineData("bucket", 2 * 21 * 2 + 2 * 20 + 2 * 21, 2 * 2 * 20 + 2 * 20 + 2 * 20, 2, 1.2f, 2)]
    [InlineData("sphere", 17 * 25, 2 * 24 * 15, 1.5f, 1.5f, 1.5f)]
    [InlineData("rounded", 6 * 10 * 10, 6 * 2 * 9 * 9, 2, 1, 0.6f)]
    public void Counts_AndBounds_AreThoseOfTheShape(string kind, int vertices, int triangles, float sx, float sy, float sz)
    {
        var m = Build(kind);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        // Shapes are centred on the origin, so the bounds are plus and minus half the full size; a
        // cylinder of radius 0.5 is 1 wide.
        VectorAssert.Near(new Vector3(-sx, -sy, -sz) / 2, m.Bounds.Min);
        VectorAssert.Near(new Vector3(sx, sy, sz) / 2, m.Bounds.Max);
        foreach (var uv in m.Uvs) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{kind}: uv {uv} outside 0..1");
    }

    [Fact]
    public void RoundedBox_KeepsItsFacesFlat_AndRoundsOnlyTheEdges()
    {
        var m = MeshBuilder.RoundedBox(new Vector3(2, 1, 1), 0.2f, 3);
        int flatTop = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            // Nothing pokes out of the box, and corners are cut: no vertex near a box corner.
            Assert.True(MathF.Abs(p.X) <= 1.0001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f);
            // With radius 0.2 the furthest a corner reaches is about (0.915, 0.415, 0.415), well
            // inside these limits.
            Assert.False(MathF.Abs(p.X) > 0.99f && MathF.Abs(p.Y) > 0.49f && MathF.Abs(p.Z) > 0.49f, $"corner not rounded at {p}");
            if (MathF.Abs(p.Y - 0.5f) < 1e-5f)
            {
                Assert.Equal(Vector3.UnitY, m.Normals[i]);
                flatTop++;
            }
        }
        Assert.True(flatTop >= 4);
        // A radius of zero gives the plain box with four vertices per face; the segment count then
        // adds nothing.
        Assert.Equal(24, MeshBuilder.RoundedBox(new Vector3(2, 1, 1), 0, 3).VertexCount);
    }

    [Fact]
    public void Plane_FacesUp_WithAGridOfTheGivenSubdivisions()
    {
        var m = MeshBuilder.Plane(4, 2, 4, 3);
        Assert.Equal(5 * 4, m.VertexCount);
        Assert.Equal(2 * 4 * 3, m.TriangleCount);
        VectorAssert.Near(new Vector3(-2, 0, -1), m.Bounds.Min);
        VectorAssert.Near(new Vector3(2, 0, 1), m.Bounds.Max);
        // The normals point up while the cross product points down, the same winding rule as for
        // the closed shapes.
        for (int t = 0; t < m.Indices.Length; t += 3) Assert.True(TriangleCross(m, t).Y < 0);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void OpenCylinder_HasNoCaps()
    {
        var m = MeshBuilder.Cylinder(1, 1, 8, caps: false);
        // Two rings of 9: eight sides plus the doubled seam vertex.
        Assert.Equal(2 * 9, m.VertexCount);
        Assert.Equal(16, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(0f, n.Y));
    }

    [Fact]
    public void Combine_MovesParts_TurnsNormals_AndKeepsWindingUnderAMirror()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The left matrix acts first, so the box is mirrored about its own centre and then moved
        // to x = 3. The negative determinant reverses each triangle's turn, which Combine has to
        // undo by reordering indices.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2, 0);
        var m = MeshBuilder.Combine("pair", (box, mirrored), (box, turned));
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(24, m.TriangleCount);
        VectorAssert.Near(new Vector3(-0.5f, -0.5f, -0.5f), m.Bounds.Min);
        VectorAssert.Near(new Vector3(3.5f, 2.5f, 0.5f), m.Bounds.Max);
        // Parts keep their order: the first 36 indices are the 12 triangles of the mirrored box,
        // the rest belong to the turned one.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = m.Normals[m.Indices[t]];
            Assert.True(Vector3.Dot(TriangleCross(m, t), n) < 0, $"triangle {t / 3} flipped");
            // Normals stay outward: they point away from their part's centre.
            var centre = t < 36 ? new Vector3(3, 0, 0) : new Vector3(0, 2, 0);
            Assert.True(Vector3.Dot(m.Positions[m.Indices[t]] - centre, n) > 0);
        }
    }

    [Theory]
    [InlineData("box-zero")]
    [InlineData("radius-negative")]
    [InlineData("cylinder-two-sides")]
    [InlineData("tube-inner-too-big")]
    [InlineData("tube-floor-too-thick")]
    [InlineData("sphere-one-band")]
    [InlineData("plane-nan")]
    public void BadArguments_AreRefused(string what)
    {
        // The switch only picks a delegate, so an unknown name throws here, outside Assert.Throws,
        // and fails the test. The NaN case matters because NaN fails every ordering comparison, so
        // a check such as "size <= 0" would let it through.
        Action build = what switch
        {
            "box-zero" => () => MeshBuilder.Box(new Vector3(1, 0, 1)),
            "radius-negative" => () => MeshBuilder.RoundedBox(Vector3.One, -0.1f),
            "cylinder-two-sides" => () => MeshBuilder.Cylinder(1, 1, 2),
            "tube-inner-too-big" => () => MeshBuilder.Tube(1, 1, 1),
            "tube-floor-too-thick" => () => MeshBuilder.Tube(1, 0.5f, 1, 8, bottomThickness: 1),
            "sphere-one-band" => () => MeshBuilder.Sphere(1, 8, 1),
            "plane-nan" => () => MeshBuilder.Plane(float.NaN, 1),
            _ => throw new ArgumentException(what),
        };
        Assert.Throws<ArgumentOutOfRangeException>(build);
    }

    [Fact]
    public void Mesh_RefusesInconsistentArrays()
    {
        var p = new Vector3[3];
        var n = new Vector3[3];
        var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2. The next cases are an index count that is no
        // multiple of three, too few normals and too many colours. Assert.Throws wants exactly
        // ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, uv, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, uv, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, new Vector3[2], uv, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, uv, new[] { 0, 1, 2 }, new Color[4]));
    }

    [Fact]
    public void MarkChanged_RecomputesBounds_AndRaisesTheVersion()
    {
        var m = MeshBuilder.Box(Vector3.One);
        int v = m.Version;
        // Writing into the array goes unnoticed by the mesh; MarkChanged is what brings the bounds
        // up to date, here from 0.5 to 1.
        for (int i = 0; i < m.VertexCount; i++) m.Positions[i] *= 2;
        m.MarkChanged();
        Assert.True(m.Version > v);
        VectorAssert.Near(new Vector3(1, 1, 1), m.Bounds.Max);
    }

    [Fact]
    public void RecalculateNormals_PointOutward()
    {
        var m = MeshBuilder.Sphere(1, 12, 8);
        var expected = (Vector3[])m.Normals.Clone();
        // Zeroed normals give a dot product of 0, so values left over from the builder cannot
        // pass. The clone above has to be taken first.
        Array.Clear(m.Normals);
        m.RecalculateNormals();
        for (int i = 0; i < m.VertexCount; i++)
        {
            if (MathF.Abs(m.Positions[i].Y) > 0.999f) continue; // unwelded pole copies see one face each
            Assert.True(Vector3.Dot(expected[i], m.Normals[i]) > 0.95f, $"vertex {i}");
        }
    }

    /// <summary>
    /// Here t is a position in Indices, a multiple of three, not a triangle number. The result is
    /// not normalised.
    /// </summary>
    internal static Vector3 TriangleCross(Mesh m, int t)
    {
        var a = m.Positions[m.Indices[t]];
        var b = m.Positions[m.Indices[t + 1]];
        var c = m.Positions[m.Indices[t + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}
