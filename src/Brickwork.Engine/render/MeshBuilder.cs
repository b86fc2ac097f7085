using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// The primitives the scenes are made of, centred on the origin, with outward normals and the engine's
/// winding (see <see cref="Mesh"/>). Uv (0, 0) is the top left of a texture image. Called while scenes
/// are built, never per frame.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/>: 24 vertices (hard edges), 12 triangles.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        RequirePositive(size, nameof(size));
        var g = new Geometry();
        var h = size * 0.5f;
        for (int f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            var n = face.Normal;
            FlatGrid(g, n * Component(h, face.NormalAxis), face.U * Component(h, face.UAxis), face.V * Component(h, face.VAxis), n, 1, 1);
        }
        return g.Build(name);
    }

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the
    /// smallest side) in <paramref name="segments"/> steps; a radius of 0 gives <see cref="Box"/>.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        RequirePositive(size, nameof(size));
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), segments, "At least one segment.");
        var h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-6f) return Box(size, name);

        var axisCoords = new[] { BandCoordinates(h.X, r, segments), BandCoordinates(h.Y, r, segments), BandCoordinates(h.Z, r, segments) };
        var inner = h - new Vector3(r);
        var g = new Geometry();
        for (int f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            var cu = axisCoords[face.UAxis];
            var cv = axisCoords[face.VAxis];
            int start = g.Count;
            for (int j = 0; j < cv.Length; j++)
            {
                for (int i = 0; i < cu.Length; i++)
                {
                    // A point on the box's surface, pushed onto the rounded one around the inner box.
                    var p = face.Normal * Component(h, face.NormalAxis) + face.U * cu[i] + face.V * cv[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    float len = d.Length();
                    var n = len > 1e-12f ? d / len : face.Normal;
                    g.Vertex(core + n * r, n, new Vector2(i / (float)(cu.Length - 1), 1f - j / (float)(cv.Length - 1)));
                }
            }
            GridQuads(g, start, cu.Length, cv.Length);
        }
        return g.Build(name);
    }

    /// <summary>
    /// A cylinder around the y axis with <paramref name="segments"/> sides: 2 (segments + 1) side
    /// vertices (the seam is doubled for the uvs), plus segments + 1 per cap.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireSegments(segments);
        var g = new Geometry();
        float y0 = -height / 2, y1 = height / 2;
        Wall(g, radius, y0, y1, segments, outward: true);
        if (caps)
        {
            Disk(g, radius, y1, segments, up: true);
            Disk(g, radius, y0, segments, up: false);
        }
        return g.Build(name);
    }

    /// <summary>
    /// A hollow cylinder around the y axis, a closed solid: outer and inner walls and a top rim. With
    /// <paramref name="bottomThickness"/> 0 the bottom is an open ring; above 0 it is a floor of that
    /// thickness (a bucket), and the inner wall starts on the floor.
    /// </summary>
    public static Mesh Tube(float outerRadius, float innerRadius, float height, int segments = 24, float bottomThickness = 0, string name = "Tube")
    {
        RequirePositive(outerRadius, nameof(outerRadius));
        RequirePositive(height, nameof(height));
        RequireSegments(segments);
        if (!(innerRadius > 0 && innerRadius < outerRadius))
            throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "The inner radius must be above 0 and below the outer radius.");
        if (!(bottomThickness >= 0 && bottomThickness < height))
            throw new ArgumentOutOfRangeException(nameof(bottomThickness), bottomThickness, "The bottom must be 0 or more and thinner than the tube is high.");
        var g = new Geometry();
        float y0 = -height / 2, y1 = height / 2;
        float floor = y0 + bottomThickness;
        Wall(g, outerRadius, y0, y1, segments, outward: true);
        Wall(g, innerRadius, bottomThickness > 0 ? floor : y0, y1, segments, outward: false);
        Ring(g, outerRadius, innerRadius, y1, segments, up: true);
        if (bottomThickness > 0)
        {
            Disk(g, outerRadius, y0, segments, up: false);
            Disk(g, innerRadius, floor, segments, up: true);
        }
        else
        {
            Ring(g, outerRadius, innerRadius, y0, segments, up: false);
        }
        return g.Build(name);
    }

    /// <summary>
    /// A flat grid in the xz plane facing +y (one-sided), <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z: (sx + 1)(sz + 1) vertices, 2 sx sz triangles.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX = 1, int subdivisionsZ = 1, string name = "Plane")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        if (subdivisionsX < 1) throw new ArgumentOutOfRangeException(nameof(subdivisionsX), subdivisionsX, "At least one subdivision.");
        if (subdivisionsZ < 1) throw new ArgumentOutOfRangeException(nameof(subdivisionsZ), subdivisionsZ, "At least one subdivision.");
        var g = new Geometry();
        FlatGrid(g, Vector3.Zero, Vector3.UnitX * (width / 2), -Vector3.UnitZ * (depth / 2), Vector3.UnitY, subdivisionsX, subdivisionsZ);
        return g.Build(name);
    }

    /// <summary>
    /// A uv sphere: (latitude + 1)(longitude + 1) vertices (poles and seam doubled for the uvs),
    /// 2 longitude (latitude − 1) triangles.
    /// </summary>
    public static Mesh Sphere(float radius, int longitudeSegments = 24, int latitudeSegments = 16, string name = "Sphere")
    {
        RequirePositive(radius, nameof(radius));
        RequireSegments(longitudeSegments);
        if (latitudeSegments < 2) throw new ArgumentOutOfRangeException(nameof(latitudeSegments), latitudeSegments, "At least two latitude segments.");
        var g = new Geometry();
        int row = longitudeSegments + 1;
        for (int j = 0; j <= latitudeSegments; j++)
        {
            float phi = MathF.PI * j / latitudeSegments;
            float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
            if (j == 0 || j == latitudeSegments) sp = 0; // exact poles
            for (int i = 0; i <= longitudeSegments; i++)
            {
                var d = Around(i, longitudeSegments);
                var n = new Vector3(sp * d.X, cp, sp * d.Z);
                g.Vertex(n * radius, n, new Vector2(i / (float)longitudeSegments, j / (float)latitudeSegments));
            }
        }
        for (int j = 0; j < latitudeSegments; j++)
        {
            for (int i = 0; i < longitudeSegments; i++)
            {
                int upper0 = j * row + i, upper1 = upper0 + 1;
                int lower0 = upper0 + row, lower1 = lower0 + 1;
                if (j == 0) g.Triangle(lower0, lower1, upper0);
                else if (j == latitudeSegments - 1) g.Triangle(lower0, upper1, upper0);
                else g.Quad(lower0, lower1, upper1, upper0);
            }
        }
        return g.Build(name);
    }

    /// <summary>
    /// One mesh out of several, each moved by its matrix (so that what repeats is drawn in one call).
    /// Colours carry over (white where a part has none); blend shapes do not.
    /// </summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertices = 0, indices = 0;
        bool anyColors = false;
        foreach (var (mesh, _) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            vertices += mesh.VertexCount;
            indices += mesh.Indices.Length;
            anyColors |= mesh.Colors != null;
        }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = anyColors ? new Color[vertices] : null;
        var idx = new int[indices];
        int vo = 0, io = 0;
        foreach (var (mesh, m) in parts)
        {
            if (!Matrix4x4.Invert(m, out var inv)) throw new ArgumentException($"The transform of part \"{mesh.Name}\" cannot be inverted.", nameof(parts));
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(mesh.Positions[i], m);
                nor[vo + i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                uv[vo + i] = mesh.Uvs[i];
                if (col != null) col[vo + i] = mesh.Colors?[i] ?? Color.White;
            }
            // A mirroring transform turns the winding inside out; swap two corners to keep front faces.
            bool mirror = m.GetDeterminant() < 0;
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                idx[io + t] = vo + src[t];
                idx[io + t + 1] = vo + (mirror ? src[t + 2] : src[t + 1]);
                idx[io + t + 2] = vo + (mirror ? src[t + 1] : src[t + 2]);
            }
            vo += mesh.VertexCount;
            io += src.Length;
        }
        return new Mesh(name, pos, nor, uv, idx, col);
    }

    // ---- pieces ---------------------------------------------------------------------------

    private readonly record struct Face(Vector3 Normal, int NormalAxis, Vector3 U, int UAxis, Vector3 V, int VAxis);

    // U × V = Normal for each face, and V is "up" on the four sides so that textures stand upright.
    private static readonly Face[] Faces =
    {
        new(Vector3.UnitX, 0, -Vector3.UnitZ, 2, Vector3.UnitY, 1),
        new(-Vector3.UnitX, 0, Vector3.UnitZ, 2, Vector3.UnitY, 1),
        new(Vector3.UnitZ, 2, Vector3.UnitX, 0, Vector3.UnitY, 1),
        new(-Vector3.UnitZ, 2, -Vector3.UnitX, 0, Vector3.UnitY, 1),
        new(Vector3.UnitY, 1, Vector3.UnitX, 0, -Vector3.UnitZ, 2),
        new(-Vector3.UnitY, 1, Vector3.UnitX, 0, Vector3.UnitZ, 2),
    };

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Coordinates along one axis of a rounded box: the rounded band at each end in equal angle steps
    /// (0 to 45° from the flat face, where the neighbouring face takes over), the flat middle as one step.
    /// </summary>
    private static float[] BandCoordinates(float half, float r, int segments)
    {
        bool flat = half - r > 1e-6f;
        var c = new float[flat ? 2 * segments + 2 : 2 * segments + 1];
        int k = 0;
        for (int i = segments; i >= 0; i--) c[k++] = -(half - r) - r * MathF.Tan(MathF.PI / 4 * i / segments);
        if (!flat) k--; // both bands meet at the centre: share that coordinate
        for (int i = 0; i <= segments; i++) c[k++] = (half - r) + r * MathF.Tan(MathF.PI / 4 * i / segments);
        return c;
    }

    /// <summary>A grid on a flat face: <paramref name="u"/> and <paramref name="v"/> are half extents with u × v along n.</summary>
    private static void FlatGrid(Geometry g, Vector3 center, Vector3 u, Vector3 v, Vector3 n, int su, int sv)
    {
        int start = g.Count;
        for (int j = 0; j <= sv; j++)
        {
            for (int i = 0; i <= su; i++)
            {
                float s = -1f + 2f * i / su, t = -1f + 2f * j / sv;
                g.Vertex(center + u * s + v * t, n, new Vector2(i / (float)su, 1f - j / (float)sv));
            }
        }
        GridQuads(g, start, su + 1, sv + 1);
    }

    private static void GridQuads(Geometry g, int start, int columns, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i + 1 < columns; i++)
            {
                int a = start + j * columns + i;
                g.Quad(a, a + 1, a + 1 + columns, a + columns);
            }
        }
    }

    /// <summary>The unit direction of step <paramref name="i"/> of <paramref name="n"/> around the y axis.</summary>
    private static Vector3 Around(int i, int n)
    {
        if (i == n) i = 0; // the seam lands exactly on the start
        float a = 2f * MathF.PI * i / n;
        // Turning this way makes side quads (bottom i, bottom i+1, top i+1, top i) face outward.
        return new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
    }

    private static void Wall(Geometry g, float radius, float y0, float y1, int segments, bool outward)
    {
        int start = g.Count;
        for (int i = 0; i <= segments; i++)
        {
            var d = Around(i, segments);
            var n = outward ? d : -d;
            float u = i / (float)segments;
            g.Vertex(d * radius + new Vector3(0, y0, 0), n, new Vector2(u, 1));
            g.Vertex(d * radius + new Vector3(0, y1, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            if (outward) g.Quad(b0, b1, t1, t0);
            else g.Quad(b0, t0, t1, b1);
        }
    }

    private static void Disk(Geometry g, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = g.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int ring = g.Count;
        for (int i = 0; i < segments; i++)
        {
            var d = Around(i, segments);
            g.Vertex(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Z));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = ring + i, b = ring + (i + 1) % segments;
            if (up) g.Triangle(center, a, b);
            else g.Triangle(center, b, a);
        }
    }

    private static void Ring(Geometry g, float outer, float inner, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int start = g.Count;
        float k = inner / outer;
        for (int i = 0; i < segments; i++)
        {
            var d = Around(i, segments);
            g.Vertex(d * outer + new Vector3(0, y, 0), n, new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Z));
            g.Vertex(d * inner + new Vector3(0, y, 0), n, new Vector2(0.5f + 0.5f * k * d.X, 0.5f + 0.5f * k * d.Z));
        }
        for (int i = 0; i < segments; i++)
        {
            int o0 = start + 2 * i, i0 = o0 + 1;
            int o1 = start + 2 * ((i + 1) % segments), i1 = o1 + 1;
            if (up) g.Quad(o0, o1, i1, i0);
            else g.Quad(o0, i0, i1, o1);
        }
    }

    private static void RequirePositive(float v, string name)
    {
        if (!(v > 0) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(name, v, "Must be a positive size.");
    }

    private static void RequirePositive(Vector3 v, string name)
    {
        RequirePositive(v.X, name);
        RequirePositive(v.Y, name);
        RequirePositive(v.Z, name);
    }

    private static void RequireSegments(int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "At least three segments around.");
    }

    /// <summary>Vertices and triangles being gathered for one mesh.</summary>
    private sealed class Geometry
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// Takes the corners with (b − a) × (c − a) pointing out of the mesh, the natural way to list
        /// them, and stores them the other way round: the engine's front-face order.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
        }

        /// <summary>A quad a-b-c-d listed like <see cref="Triangle"/>.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
