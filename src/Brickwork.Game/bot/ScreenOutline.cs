using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Bot;

/// <summary>
/// What an object looks like on the screen: every triangle of the meshes drawn on it and under it,
/// projected through a camera into screen pixels (origin bottom left), with their outline (the convex
/// hull), its middle and its area. The eye of the bot, and of the tests that play as a person: a
/// point inside the drawn shape to press, how much of one outline another covers. One outline is
/// reused for object after object; taking one allocates nothing once its buffers are large enough.
/// </summary>
public sealed class ScreenOutline
{
    private readonly List<Renderer> renderers = new(16);
    private Vector2[] points;
    private int count;

    // The drawn triangles: each part is one renderer's mesh, its vertices from first on in points.
    private int[][] partIndices = new int[16][];
    private int[] partFirst = new int[16];
    private int parts;

    private Vector2[] hull;
    private Vector2[] clipA;
    private Vector2[] clipB;
    private ulong[] keys;

    /// <param name="capacity">Vertices it holds before it grows (the meshes of one object).</param>
    public ScreenOutline(int capacity = 2048)
    {
        points = new Vector2[capacity];
        hull = new Vector2[capacity + 1];
        // Room for the sorted copy of the vertices and for clipping one outline by another.
        clipA = new Vector2[capacity];
        clipB = new Vector2[capacity];
        keys = new ulong[capacity];
    }

    /// <summary>Something is drawn: the object has a visible mesh, all of it in front of the camera.</summary>
    public bool Seen { get; private set; }

    /// <summary>The outline's corners, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> Hull => hull.AsSpan(0, HullCount);

    public int HullCount { get; private set; }

    /// <summary>The outline's middle (its area's centroid).</summary>
    public Vector2 Centre { get; private set; }

    public float Area { get; private set; }

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>
    /// Takes the outline of <paramref name="thing"/> as <paramref name="camera"/> draws it now: the
    /// visible renderers of it and its active children. False (and <see cref="Seen"/> false) when
    /// nothing of it is drawn or part of it is behind the camera.
    /// </summary>
    public bool Of(GameObject? thing, Camera? camera)
    {
        if (thing == null || camera == null || !thing.ActiveInHierarchy)
        {
            Forget();
            return false;
        }
        renderers.Clear();
        thing.GetComponentsInChildren(renderers);
        float near = camera.NearClip;
        var projection = camera.ScreenProjection;
        // The same thing drawn the same way through the same view as last time has the same outline.
        if (Unchanged(thing, projection, near)) return Seen;
        Forget();
        taken = thing;
        takenView = projection;
        takenNear = near;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.Mesh;
            if (mesh == null || !renderer.Visible || !renderer.IsActiveAndEnabled) continue;
            var skinned = renderer as SkinnedMeshRenderer;
            var positions = skinned != null ? skinned.BlendedPositions : mesh.Positions;
            Fit(ref drawn, parts + 1);
            drawn[parts] = new Drawn(renderer, mesh, renderer.Transform.Version, skinned?.Version ?? mesh.Version);
            Room(count + positions.Length);
            if (parts == partIndices.Length)
            {
                Array.Resize(ref partIndices, parts * 2);
                Array.Resize(ref partFirst, parts * 2);
            }
            partIndices[parts] = mesh.Indices;
            partFirst[parts] = count;
            parts++;
            var toWorld = renderer.LocalToWorld;
            for (int i = 0; i < positions.Length; i++)
            {
                var s = projection.WorldToScreen(Vector3.Transform(positions[i], toWorld));
                if (s.Z <= near)
                {
                    Forget();
                    return false;
                }
                points[count++] = new Vector2(s.X, s.Y);
            }
        }
        if (count < 3) return false;
        TakeHull();
        Seen = HullCount >= 3 && Area > 0;
        return Seen;
    }

    /// <summary>Lets go of everything the last outline was taken of (a new level: the old one must be free to go).</summary>
    public void Release()
    {
        Forget();
        renderers.Clear();
    }

    // What the last outline was taken of: the thing, the view, and each drawn renderer as it stood.
    private readonly record struct Drawn(Renderer Renderer, Mesh Mesh, int Pose, int Shape);

    private Drawn[] drawn = new Drawn[16];
    private GameObject? taken;
    private CameraProjection takenView;
    private float takenNear;

    private void Forget()
    {
        // Nothing of what was looked at is held: a level that has ended must be free to go.
        Array.Clear(drawn, 0, parts);
        Array.Clear(partIndices, 0, parts);
        count = 0;
        parts = 0;
        HullCount = 0;
        Area = 0;
        Seen = false;
        taken = null;
    }

    // Whether the thing's drawn renderers, their poses, meshes and shapes, and the view are all as they were.
    private bool Unchanged(GameObject thing, in CameraProjection view, float near)
    {
        if (taken != thing || near != takenNear || !view.Equals(takenView)) return false;
        int k = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.Mesh;
            if (mesh == null || !renderer.Visible || !renderer.IsActiveAndEnabled) continue;
            if (k == parts) return false;
            ref readonly var was = ref drawn[k++];
            int shape = renderer is SkinnedMeshRenderer skinned ? skinned.Version : mesh.Version;
            if (was.Renderer != renderer || was.Mesh != mesh || was.Pose != renderer.Transform.Version || was.Shape != shape) return false;
        }
        return k == parts;
    }

    /// <summary>Whether <paramref name="p"/> lies on one of the drawn triangles (inside the drawn shape, not only its outline).</summary>
    public bool Contains(Vector2 p)
    {
        for (int k = 0; k < parts; k++)
        {
            var idx = partIndices[k];
            int first = partFirst[k];
            for (int i = 0; i + 2 < idx.Length; i += 3)
                if (InTriangle(p, points[first + idx[i]], points[first + idx[i + 1]], points[first + idx[i + 2]])) return true;
        }
        return false;
    }

    /// <summary>
    /// A point of the drawn shape chosen by <paramref name="random"/>: a drawn triangle picked by its
    /// area, a point in it drawn a little in from its edges (so that it is inside on any rounding).
    /// </summary>
    public Vector2 PointInside(RandomSource random)
    {
        float total = 0;
        for (int k = 0; k < parts; k++) total += PartArea(k);
        if (total <= 0) return Centre;
        float pick = random.Value * total;
        for (int k = 0; k < parts; k++)
        {
            var idx = partIndices[k];
            int first = partFirst[k];
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector2 a = points[first + idx[i]], b = points[first + idx[i + 1]], c = points[first + idx[i + 2]];
                float area = TriangleArea(a, b, c);
                if (pick > area)
                {
                    pick -= area;
                    continue;
                }
                float u = random.Value, v = random.Value;
                if (u + v > 1)
                {
                    u = 1 - u;
                    v = 1 - v;
                }
                var inner = a + (b - a) * u + (c - a) * v;
                var middle = (a + b + c) / 3f;
                return middle + (inner - middle) * 0.85f;
            }
        }
        return Centre;
    }

    /// <summary>How much of <paramref name="target"/>'s outline lies inside this one, from 0 to 1.</summary>
    public float Covers(ScreenOutline target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Seen || !target.Seen) return 0;
        int n = target.HullCount;
        Fit(ref clipA, n + HullCount + 1);
        Fit(ref clipB, n + HullCount + 1);
        target.Hull.CopyTo(clipA);
        var from = clipA;
        var to = clipB;
        // The target's outline clipped by each edge of this one (both convex, counter-clockwise).
        for (int e = 0; e < HullCount && n > 0; e++)
        {
            var p = hull[e];
            var q = hull[(e + 1) % HullCount];
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var a = from[i];
                var b = from[(i + 1) % n];
                float sa = Side(p, q, a), sb = Side(p, q, b);
                if (sa >= 0) to[m++] = a;
                if ((sa >= 0) != (sb >= 0)) to[m++] = a + (b - a) * (sa / (sa - sb));
            }
            (from, to) = (to, from);
            n = m;
        }
        return n < 3 ? 0 : Math.Clamp(PolygonArea(from.AsSpan(0, n)) / target.Area, 0f, 1f);
    }

    /// <summary>How much of <paramref name="target"/>'s width on the screen lies within this one's, from 0 to 1.</summary>
    public float CoversAcross(ScreenOutline target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Seen || !target.Seen) return 0;
        float width = target.Max.X - target.Min.X;
        float shared = MathF.Min(Max.X, target.Max.X) - MathF.Max(Min.X, target.Min.X);
        return width <= 0 ? 0 : Math.Clamp(shared / width, 0f, 1f);
    }

    private void Room(int needed)
    {
        if (needed <= points.Length) return;
        int size = Math.Max(needed, points.Length * 2);
        Array.Resize(ref points, size);
        hull = new Vector2[size + 1];
    }

    private static void Fit<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }

    private float PartArea(int k)
    {
        var idx = partIndices[k];
        int first = partFirst[k];
        float sum = 0;
        for (int i = 0; i + 2 < idx.Length; i += 3) sum += TriangleArea(points[first + idx[i]], points[first + idx[i + 1]], points[first + idx[i + 2]]);
        return sum;
    }

    // Andrew's monotone chain over the projected vertices (sorted in the hull buffer's place).
    private void TakeHull()
    {
        var all = points.AsSpan(0, count);
        // The points furthest out in eight directions (across, up and the diagonals) are corners of
        // the outline, so whatever lies well inside the octagon they make is not: only the rest is
        // sorted (a quarter or less of the vertices of a trowel, a brick or a ghost).
        int e = 0, ne = 0, n = 0, nw = 0, w = 0, sw = 0, so = 0, se = 0;
        float ex = all[0].X, nex = all[0].X + all[0].Y, ny = all[0].Y, nwx = all[0].Y - all[0].X;
        float wx = ex, swx = nex, sy = ny, sex = -nwx;
        for (int i = 1; i < count; i++)
        {
            float x = all[i].X, y = all[i].Y, sum = x + y, diff = y - x;
            if (x > ex) (ex, e) = (x, i);
            if (sum > nex) (nex, ne) = (sum, i);
            if (y > ny) (ny, n) = (y, i);
            if (diff > nwx) (nwx, nw) = (diff, i);
            if (x < wx) (wx, w) = (x, i);
            if (sum < swx) (swx, sw) = (sum, i);
            if (y < sy) (sy, so) = (y, i);
            if (-diff > sex) (sex, se) = (-diff, i);
        }
        Span<Vector2> far = stackalloc Vector2[8];
        far[0] = all[e];
        far[1] = all[ne];
        far[2] = all[n];
        far[3] = all[nw];
        far[4] = all[w];
        far[5] = all[sw];
        far[6] = all[so];
        far[7] = all[se];
        var min = new Vector2(far[4].X, far[6].Y);
        var max = new Vector2(far[0].X, far[2].Y);
        Min = min;
        Max = max;
        int corners = 0;
        for (int i = 0; i < 8; i++)
            if (corners == 0 || far[i] != far[corners - 1]) far[corners++] = far[i];
        while (corners > 1 && far[corners - 1] == far[0]) corners--;
        // Kept: anything within a hair of the octagon's edges, so that rounding never drops a corner.
        var extent = max - min;
        float margin = 1e-4f * MathF.Max(extent.X, extent.Y) * MathF.Max(extent.X, extent.Y);
        // The triangles index points in their projected order, so sort a copy: by x, then y, as keys
        // that sort as whole numbers (a sort that calls a comparison for every pair took most of a look).
        Fit(ref clipA, count);
        if (keys.Length < count) keys = new ulong[Math.Max(count, keys.Length * 2)];
        // Each edge of the octagon as a line, inside where a·x + b·y + c > margin; a corner that is not
        // one (two directions met at the same point) leaves a line that holds everywhere.
        Span<Vector3> lines = stackalloc Vector3[8];
        var anywhere = new Vector3(0f, 0f, 1f);
        for (int i = 0; i < 8; i++)
        {
            if (i >= corners || corners < 3)
            {
                lines[i] = corners < 3 ? -anywhere : anywhere;
                continue;
            }
            var p = far[i];
            var q = far[i + 1 == corners ? 0 : i + 1];
            lines[i] = new Vector3(p.Y - q.Y, q.X - p.X, (q.Y - p.Y) * p.X - (q.X - p.X) * p.Y - margin);
        }
        Vector3 l0 = lines[0], l1 = lines[1], l2 = lines[2], l3 = lines[3], l4 = lines[4], l5 = lines[5], l6 = lines[6], l7 = lines[7];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            float x = all[i].X, y = all[i].Y;
            if (l0.X * x + l0.Y * y + l0.Z > 0 && l1.X * x + l1.Y * y + l1.Z > 0 && l2.X * x + l2.Y * y + l2.Z > 0
                && l3.X * x + l3.Y * y + l3.Z > 0 && l4.X * x + l4.Y * y + l4.Z > 0 && l5.X * x + l5.Y * y + l5.Z > 0
                && l6.X * x + l6.Y * y + l6.Z > 0 && l7.X * x + l7.Y * y + l7.Z > 0) continue;
            keys[kept++] = (ulong)SortKey(x) << 32 | SortKey(y);
        }
        var order = keys.AsSpan(0, kept);
        order.Sort();
        var copy = clipA.AsSpan(0, kept);
        for (int i = 0; i < kept; i++) copy[i] = new Vector2(FromSortKey((uint)(order[i] >> 32)), FromSortKey((uint)order[i]));
        int k = 0;
        for (int i = 0; i < kept; i++)
        {
            while (k >= 2 && Side(hull[k - 2], hull[k - 1], copy[i]) <= 0) k--;
            hull[k++] = copy[i];
        }
        for (int i = kept - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Side(hull[k - 2], hull[k - 1], copy[i]) <= 0) k--;
            hull[k++] = copy[i];
        }
        HullCount = Math.Max(0, k - 1);
        float area = 0;
        var c = Vector2.Zero;
        for (int i = 0; i < HullCount; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % HullCount];
            float cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            c += (a + b) * cross;
        }
        Area = area / 2;
        Centre = Area > 0 ? c / (3 * area) : (min + max) / 2;
    }

    private static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        float area = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2;
    }

    // Positive when c lies left of the line from a to b.
    private static float Side(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Side(a, b, c)) / 2;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    // A float as a whole number in the same order (negative zero taken as zero, as the comparison of
    // floats takes it), and back.
    private static uint SortKey(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f == 0 ? 0f : f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private static float FromSortKey(uint key) => BitConverter.UInt32BitsToSingle((key & 0x8000_0000u) != 0 ? key & 0x7FFF_FFFFu : ~key);
}
