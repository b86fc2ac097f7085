using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Brickwork.Engine.Collision;

/// <summary>
/// A box collider as it stands in the world: a parallelepiped (an oriented box, or a skewed one under
/// a rotated child of a non-uniformly scaled parent) given by its centre and three half-edge vectors.
/// Overlap is the separating-axis test on the face normals and the edge cross products; both are
/// exact for parallelepipeds, so skew needs no special case, nor does a box of size or scale 0 on an
/// axis (a flat sheet). One shape is approximated: a turned child under a parent scaled to exactly 0
/// has three axes in one plane, a flat hexagon, which is taken as the parallelogram around it.
/// <para>
/// The fifteen candidate axes are tested eight at a time (four where the machine has no wider
/// vectors): <see cref="Set"/> lays the box's axes out in lanes when the box changes, so that a pair
/// costs a few dozen vector operations instead of a hundred dot products. Edge cross products are
/// left unnormalised: both sides of the comparison scale alike.
/// </para>
/// </summary>
internal struct WorldBox
{
    public Vector3 Center;
    public Vector3 H1, H2, H3;   // half edges (may be zero for a flat box)
    public Vector3 D1, D2, D3;   // unit edge directions, completed to a basis where an edge is missing
    public Vector3 N1, N2, N3;   // unit face normals (slab k is bounded by the faces across edge k)
    public float R1, R2, R3;     // half thickness of slab k along Nk
    public Vector3 Extent;       // half size of the world axis-aligned bounds
    public bool Valid;           // false for a transform gone to NaN or infinity: such a box touches nothing

    // Lanes of the overlap test, one vector per component. The edge directions as the first box of
    // a pair (for the crosses 11 12 13 21 | 22 23 31 32) and as the second (their partners), the
    // face normals in lanes 0..2 and the third edge alone in lane 3 (for the cross 33). Eight-lane
    // blocks are two four-lane ones side by side, so both widths do the same arithmetic per lane.
    private Vector256<float> ex, ey, ez;   // as the first box
    private Vector256<float> fx, fy, fz;   // as the second box
    private Vector128<float> nx, ny, nz;
    private Vector128<float> d3x, d3y, d3z;

    private const float DirEpsilon = 1e-6f;

    /// <summary>The box of <paramref name="size"/> at <paramref name="center"/> (local units) on a transform.</summary>
    public static WorldBox From(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var b = default(WorldBox);
        Set(ref b, localToWorld, center, size);
        return b;
    }

    /// <summary>Makes <paramref name="b"/> the box of <paramref name="size"/> at <paramref name="center"/> on a transform, in place (every field is set).</summary>
    public static void Set(ref WorldBox b, in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        b.Center = Vector3.Transform(center, localToWorld);
        var a1 = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var a2 = Vector3.TransformNormal(Vector3.UnitY, localToWorld);
        var a3 = Vector3.TransformNormal(Vector3.UnitZ, localToWorld);
        b.H1 = a1 * (MathF.Abs(size.X) * 0.5f);
        b.H2 = a2 * (MathF.Abs(size.Y) * 0.5f);
        b.H3 = a3 * (MathF.Abs(size.Z) * 0.5f);

        // Directions come from the transform's axes, so a box of size 0 on one axis keeps the right
        // thickness direction; axes that a zero scale made zero or dependent are filled in.
        // Three clearly independent axes (nearly every box) take the short way, three at a time.
        Vector128<float> dx, dy, dz, nx, ny, nz;
        if (!TryThreeAxes(ref b, a1, a2, a3, out dx, out dy, out dz, out nx, out ny, out nz))
        {
            bool ok1 = TryDirection(a1, out b.D1);
            bool ok2 = TryDirection(a2, out b.D2);
            bool ok3 = TryDirection(a3, out b.D3);
            Complete(ref b, ok1, ok2, ok3);
            b.N1 = Vector3.Normalize(Vector3.Cross(b.D2, b.D3));
            b.N2 = Vector3.Normalize(Vector3.Cross(b.D3, b.D1));
            b.N3 = Vector3.Normalize(Vector3.Cross(b.D1, b.D2));
            dx = Vector128.Create(b.D1.X, b.D2.X, b.D3.X, 0f);
            dy = Vector128.Create(b.D1.Y, b.D2.Y, b.D3.Y, 0f);
            dz = Vector128.Create(b.D1.Z, b.D2.Z, b.D3.Z, 0f);
            nx = Vector128.Create(b.N1.X, b.N2.X, b.N3.X, 0f);
            ny = Vector128.Create(b.N1.Y, b.N2.Y, b.N3.Y, 0f);
            nz = Vector128.Create(b.N1.Z, b.N2.Z, b.N3.Z, 0f);
        }
        // Slab k's half thickness: the shadow of the box on its normal, for the three at once.
        var r = Shadow(b, nx, ny, nz);
        b.R1 = r.GetElement(0);
        b.R2 = r.GetElement(1);
        b.R3 = r.GetElement(2);
        b.Extent = new Vector3(
            MathF.Abs(b.H1.X) + MathF.Abs(b.H2.X) + MathF.Abs(b.H3.X),
            MathF.Abs(b.H1.Y) + MathF.Abs(b.H2.Y) + MathF.Abs(b.H3.Y),
            MathF.Abs(b.H1.Z) + MathF.Abs(b.H2.Z) + MathF.Abs(b.H3.Z));
        b.Valid = Finite(b.Center) && Finite(b.Extent);
        b.LayOutLanes(dx, dy, dz, nx, ny, nz);
    }

    /// <summary>
    /// The directions and face normals when all three axes have a length and are independent
    /// enough that <see cref="Complete"/> would keep them: the same arithmetic as the general way,
    /// lane by lane (lanes 0..2 are axes 1..3; lane 3 is unused).
    /// </summary>
    private static bool TryThreeAxes(ref WorldBox b, Vector3 a1, Vector3 a2, Vector3 a3,
        out Vector128<float> dx, out Vector128<float> dy, out Vector128<float> dz,
        out Vector128<float> nx, out Vector128<float> ny, out Vector128<float> nz)
    {
        var ax = Vector128.Create(a1.X, a2.X, a3.X, 0f);
        var ay = Vector128.Create(a1.Y, a2.Y, a3.Y, 0f);
        var az = Vector128.Create(a1.Z, a2.Z, a3.Z, 0f);
        var len = Vector128.Sqrt(ax * ax + ay * ay + az * az);
        var usable = Vector128.GreaterThan(len, Vector128.Create(1e-12f)) & Vector128.LessThan(len, Vector128.Create(float.PositiveInfinity));
        dx = ax / len;
        dy = ay / len;
        dz = az / len;
        // Normals: lane 0 is D2 × D3, lane 1 D3 × D1, lane 2 D1 × D2.
        var px = Vector128.Shuffle(dx, Vector128.Create(1, 2, 0, 3));
        var py = Vector128.Shuffle(dy, Vector128.Create(1, 2, 0, 3));
        var pz = Vector128.Shuffle(dz, Vector128.Create(1, 2, 0, 3));
        var qx = Vector128.Shuffle(dx, Vector128.Create(2, 0, 1, 3));
        var qy = Vector128.Shuffle(dy, Vector128.Create(2, 0, 1, 3));
        var qz = Vector128.Shuffle(dz, Vector128.Create(2, 0, 1, 3));
        var cx = py * qz - pz * qy;
        var cy = pz * qx - px * qz;
        var cz = px * qy - py * qx;
        var clen2 = cx * cx + cy * cy + cz * cz;
        var clen = Vector128.Sqrt(clen2);
        nx = (cx / clen).WithElement(3, 0f);
        ny = (cy / clen).WithElement(3, 0f);
        nz = (cz / clen).WithElement(3, 0f);
        if ((usable.ExtractMostSignificantBits() & 7) != 7 || clen2.GetElement(2) < DirEpsilon) return false;
        b.D1 = new Vector3(dx.GetElement(0), dy.GetElement(0), dz.GetElement(0));
        b.D2 = new Vector3(dx.GetElement(1), dy.GetElement(1), dz.GetElement(1));
        b.D3 = new Vector3(dx.GetElement(2), dy.GetElement(2), dz.GetElement(2));
        b.N1 = new Vector3(nx.GetElement(0), ny.GetElement(0), nz.GetElement(0));
        b.N2 = new Vector3(nx.GetElement(1), ny.GetElement(1), nz.GetElement(1));
        b.N3 = new Vector3(nx.GetElement(2), ny.GetElement(2), nz.GetElement(2));
        return MathF.Abs(Vector3.Dot(b.N3, b.D3)) > 1e-3f;
    }

    private void LayOutLanes(Vector128<float> dx, Vector128<float> dy, Vector128<float> dz, Vector128<float> nx, Vector128<float> ny, Vector128<float> nz)
    {
        ex = Vector256.Create(Vector128.Shuffle(dx, Vector128.Create(0, 0, 0, 1)), Vector128.Shuffle(dx, Vector128.Create(1, 1, 2, 2)));
        ey = Vector256.Create(Vector128.Shuffle(dy, Vector128.Create(0, 0, 0, 1)), Vector128.Shuffle(dy, Vector128.Create(1, 1, 2, 2)));
        ez = Vector256.Create(Vector128.Shuffle(dz, Vector128.Create(0, 0, 0, 1)), Vector128.Shuffle(dz, Vector128.Create(1, 1, 2, 2)));
        fx = Vector256.Create(Vector128.Shuffle(dx, Vector128.Create(0, 1, 2, 0)), Vector128.Shuffle(dx, Vector128.Create(1, 2, 0, 1)));
        fy = Vector256.Create(Vector128.Shuffle(dy, Vector128.Create(0, 1, 2, 0)), Vector128.Shuffle(dy, Vector128.Create(1, 2, 0, 1)));
        fz = Vector256.Create(Vector128.Shuffle(dz, Vector128.Create(0, 1, 2, 0)), Vector128.Shuffle(dz, Vector128.Create(1, 2, 0, 1)));
        this.nx = nx;
        this.ny = ny;
        this.nz = nz;
        d3x = Vector128.Create(0f, 0f, 0f, D3.X);
        d3y = Vector128.Create(0f, 0f, 0f, D3.Y);
        d3z = Vector128.Create(0f, 0f, 0f, D3.Z);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool TryDirection(Vector3 v, out Vector3 dir)
    {
        float len = v.Length();
        if (len > 1e-12f && float.IsFinite(len))
        {
            dir = v / len;
            return true;
        }
        dir = default;
        return false;
    }

    /// <summary>
    /// Makes D1..D3 a basis. Directions that are present and independent keep their slots; a missing
    /// one becomes the normal of the others, so the slabs of a flat box are still its true faces.
    /// </summary>
    private static void Complete(ref WorldBox b, bool ok1, bool ok2, bool ok3)
    {
        if (ok2 && ok1 && Vector3.Cross(b.D1, b.D2).LengthSquared() < DirEpsilon) ok2 = false;
        if (ok3)
        {
            if (ok1 && ok2) ok3 = MathF.Abs(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b.D1, b.D2)), b.D3)) > 1e-3f;
            else if (ok1) ok3 = Vector3.Cross(b.D1, b.D3).LengthSquared() > DirEpsilon;
            else if (ok2) ok3 = Vector3.Cross(b.D2, b.D3).LengthSquared() > DirEpsilon;
        }
        int present = (ok1 ? 1 : 0) + (ok2 ? 1 : 0) + (ok3 ? 1 : 0);
        if (present == 3) return;
        if (present == 0)
        {
            b.D1 = Vector3.UnitX;
            b.D2 = Vector3.UnitY;
            b.D3 = Vector3.UnitZ;
            return;
        }
        if (present == 2)
        {
            if (!ok1) b.D1 = Vector3.Normalize(Vector3.Cross(b.D2, b.D3));
            else if (!ok2) b.D2 = Vector3.Normalize(Vector3.Cross(b.D3, b.D1));
            else b.D3 = Vector3.Normalize(Vector3.Cross(b.D1, b.D2));
            return;
        }
        // A box squeezed to a segment: any two directions across it.
        var d = ok1 ? b.D1 : ok2 ? b.D2 : b.D3;
        var u = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var w = Vector3.Cross(d, u);
        if (ok1) { b.D2 = u; b.D3 = w; }
        else if (ok2) { b.D3 = u; b.D1 = w; }
        else { b.D1 = u; b.D2 = w; }
    }

    /// <summary>True when the two boxes share at least a point (touching counts).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
        => Vector256.IsHardwareAccelerated ? OverlapWide(a, b) : OverlapNarrow(a, b);

    /// <summary>The overlap test eight lanes at a time (<paramref name="wide"/>) or four; the answers are the same.</summary>
    internal static bool Overlap(in WorldBox a, in WorldBox b, bool wide) => wide ? OverlapWide(a, b) : OverlapNarrow(a, b);

    // World bounds first: cheap, and most pairs of a scene are far apart.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsMeet(in WorldBox a, in WorldBox b, out Vector3 t)
    {
        t = b.Center - a.Center;
        return a.Valid && b.Valid
            && !(MathF.Abs(t.X) > a.Extent.X + b.Extent.X || MathF.Abs(t.Y) > a.Extent.Y + b.Extent.Y || MathF.Abs(t.Z) > a.Extent.Z + b.Extent.Z);
    }

    // Face normals first, as they separate most often: a's with the cross of the third edges, and
    // b's; then the other eight crosses.
    private static bool OverlapNarrow(in WorldBox a, in WorldBox b)
    {
        if (!BoundsMeet(a, b, out var t)) return false;
        var tx = Vector128.Create(t.X);
        var ty = Vector128.Create(t.Y);
        var tz = Vector128.Create(t.Z);
        var (cx, cy, cz) = Cross(a.d3x, a.d3y, a.d3z, b.d3x, b.d3y, b.d3z);
        if (Separates(a, b, tx, ty, tz, a.nx + cx, a.ny + cy, a.nz + cz)) return false;
        if (Separates(a, b, tx, ty, tz, b.nx, b.ny, b.nz)) return false;
        (cx, cy, cz) = Cross(a.ex.GetLower(), a.ey.GetLower(), a.ez.GetLower(), b.fx.GetLower(), b.fy.GetLower(), b.fz.GetLower());
        if (Separates(a, b, tx, ty, tz, cx, cy, cz)) return false;
        (cx, cy, cz) = Cross(a.ex.GetUpper(), a.ey.GetUpper(), a.ez.GetUpper(), b.fx.GetUpper(), b.fy.GetUpper(), b.fz.GetUpper());
        return !Separates(a, b, tx, ty, tz, cx, cy, cz);
    }

    private static bool OverlapWide(in WorldBox a, in WorldBox b)
    {
        if (!BoundsMeet(a, b, out var t)) return false;
        var tx = Vector256.Create(t.X);
        var ty = Vector256.Create(t.Y);
        var tz = Vector256.Create(t.Z);
        var (cx, cy, cz) = Cross(a.d3x, a.d3y, a.d3z, b.d3x, b.d3y, b.d3z);
        if (Separates(a, b, tx, ty, tz, Vector256.Create(a.nx + cx, b.nx), Vector256.Create(a.ny + cy, b.ny), Vector256.Create(a.nz + cz, b.nz))) return false;
        var lx = a.ey * b.fz - a.ez * b.fy;
        var ly = a.ez * b.fx - a.ex * b.fz;
        var lz = a.ex * b.fy - a.ey * b.fx;
        return !Separates(a, b, tx, ty, tz, lx, ly, lz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector128<float>, Vector128<float>, Vector128<float>) Cross(
        Vector128<float> ux, Vector128<float> uy, Vector128<float> uz, Vector128<float> vx, Vector128<float> vy, Vector128<float> vz)
        => (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);

    // Whether any lane's axis separates the boxes: the centres' distance along it beats the sum of
    // their shadows. A lane whose axis is (nearly) zero is no axis: parallel edges give none, and
    // the face normals cover that case; unused lanes are zero.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Separates(in WorldBox a, in WorldBox b, Vector128<float> tx, Vector128<float> ty, Vector128<float> tz,
        Vector128<float> lx, Vector128<float> ly, Vector128<float> lz)
    {
        var len2 = lx * lx + ly * ly + lz * lz;
        var distance = Vector128.Abs(tx * lx + ty * ly + tz * lz);
        var shadows = Shadow(a, lx, ly, lz) + Shadow(b, lx, ly, lz);
        return (Vector128.GreaterThan(distance, shadows) & Vector128.GreaterThanOrEqual(len2, Vector128.Create(DirEpsilon))) != Vector128<float>.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Separates(in WorldBox a, in WorldBox b, Vector256<float> tx, Vector256<float> ty, Vector256<float> tz,
        Vector256<float> lx, Vector256<float> ly, Vector256<float> lz)
    {
        var len2 = lx * lx + ly * ly + lz * lz;
        var distance = Vector256.Abs(tx * lx + ty * ly + tz * lz);
        var shadows = Shadow(a, lx, ly, lz) + Shadow(b, lx, ly, lz);
        return (Vector256.GreaterThan(distance, shadows) & Vector256.GreaterThanOrEqual(len2, Vector256.Create(DirEpsilon))) != Vector256<float>.Zero;
    }

    /// <summary>Half the length of the box's shadow on each lane's axis (not necessarily unit).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Shadow(in WorldBox b, Vector128<float> lx, Vector128<float> ly, Vector128<float> lz)
        => Vector128.Abs(Vector128.Create(b.H1.X) * lx + Vector128.Create(b.H1.Y) * ly + Vector128.Create(b.H1.Z) * lz)
         + Vector128.Abs(Vector128.Create(b.H2.X) * lx + Vector128.Create(b.H2.Y) * ly + Vector128.Create(b.H2.Z) * lz)
         + Vector128.Abs(Vector128.Create(b.H3.X) * lx + Vector128.Create(b.H3.Y) * ly + Vector128.Create(b.H3.Z) * lz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Shadow(in WorldBox b, Vector256<float> lx, Vector256<float> ly, Vector256<float> lz)
        => Vector256.Abs(Vector256.Create(b.H1.X) * lx + Vector256.Create(b.H1.Y) * ly + Vector256.Create(b.H1.Z) * lz)
         + Vector256.Abs(Vector256.Create(b.H2.X) * lx + Vector256.Create(b.H2.Y) * ly + Vector256.Create(b.H2.Z) * lz)
         + Vector256.Abs(Vector256.Create(b.H3.X) * lx + Vector256.Create(b.H3.Y) * ly + Vector256.Create(b.H3.Z) * lz);

    /// <summary>
    /// Where a ray (unit direction) first enters the box, within <paramref name="maxDistance"/>. A ray
    /// that starts inside the box does not hit it: it never crosses the surface from outside.
    /// </summary>
    public static bool Raycast(in WorldBox b, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        normal = default;
        distance = 0;
        if (!b.Valid) return false;
        var rel = origin - b.Center;
        if (!Slab(b.N1, b.R1, rel, dir, ref enter, ref exit, ref normal)
            || !Slab(b.N2, b.R2, rel, dir, ref enter, ref exit, ref normal)
            || !Slab(b.N3, b.R3, rel, dir, ref enter, ref exit, ref normal)
            || enter < 0 || enter > maxDistance)
        {
            distance = 0;
            normal = default;
            return false;
        }
        distance = enter;
        return true;
    }

    private static bool Slab(Vector3 n, float r, Vector3 rel, Vector3 dir, ref float enter, ref float exit, ref Vector3 normal)
    {
        float dn = Vector3.Dot(n, dir);
        float dist = Vector3.Dot(n, rel);
        if (MathF.Abs(dn) < 1e-12f) return MathF.Abs(dist) <= r;
        // Moving along +n the ray comes in through the -n face, and the other way round; deciding by
        // the sign keeps the right face for a flat box, whose two faces are one.
        float tIn, tOut;
        Vector3 faceNormal;
        if (dn > 0)
        {
            tIn = (-r - dist) / dn;
            tOut = (r - dist) / dn;
            faceNormal = -n;
        }
        else
        {
            tIn = (r - dist) / dn;
            tOut = (-r - dist) / dn;
            faceNormal = n;
        }
        if (tIn > enter)
        {
            enter = tIn;
            normal = faceNormal;
        }
        if (tOut < exit) exit = tOut;
        return enter <= exit;
    }
}
