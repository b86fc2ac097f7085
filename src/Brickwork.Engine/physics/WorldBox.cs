using System.Numerics;

namespace Brickwork.Engine;

/// <summary>
/// A box collider as it stands in the world: a parallelepiped (an oriented box, or a skewed one under
/// a rotated child of a non-uniformly scaled parent) given by its centre and three half-edge vectors.
/// Overlap is the separating-axis test on the face normals and the edge cross products; both are
/// exact for parallelepipeds, so skew needs no special case, nor does a box of size or scale 0 on an
/// axis (a flat sheet). One shape is approximated: a turned child under a parent scaled to exactly 0
/// has three axes in one plane, a flat hexagon, which is taken as the parallelogram around it.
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

    private const float DirEpsilon = 1e-6f;

    public static WorldBox From(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var b = new WorldBox { Center = Vector3.Transform(center, localToWorld) };
        var a1 = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var a2 = Vector3.TransformNormal(Vector3.UnitY, localToWorld);
        var a3 = Vector3.TransformNormal(Vector3.UnitZ, localToWorld);
        b.H1 = a1 * (MathF.Abs(size.X) * 0.5f);
        b.H2 = a2 * (MathF.Abs(size.Y) * 0.5f);
        b.H3 = a3 * (MathF.Abs(size.Z) * 0.5f);

        // Directions come from the transform's axes, so a box of size 0 on one axis keeps the right
        // thickness direction; axes that a zero scale made zero or dependent are filled in.
        bool ok1 = TryDirection(a1, out b.D1);
        bool ok2 = TryDirection(a2, out b.D2);
        bool ok3 = TryDirection(a3, out b.D3);
        Complete(ref b, ok1, ok2, ok3);

        b.N1 = Vector3.Normalize(Vector3.Cross(b.D2, b.D3));
        b.N2 = Vector3.Normalize(Vector3.Cross(b.D3, b.D1));
        b.N3 = Vector3.Normalize(Vector3.Cross(b.D1, b.D2));
        b.R1 = Radius(b, b.N1);
        b.R2 = Radius(b, b.N2);
        b.R3 = Radius(b, b.N3);
        b.Extent = new Vector3(
            MathF.Abs(b.H1.X) + MathF.Abs(b.H2.X) + MathF.Abs(b.H3.X),
            MathF.Abs(b.H1.Y) + MathF.Abs(b.H2.Y) + MathF.Abs(b.H3.Y),
            MathF.Abs(b.H1.Z) + MathF.Abs(b.H2.Z) + MathF.Abs(b.H3.Z));
        b.Valid = Finite(b.Center) && Finite(b.Extent);
        return b;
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

    /// <summary>Half the length of the box's shadow on a unit axis.</summary>
    public static float Radius(in WorldBox b, Vector3 axis)
        => MathF.Abs(Vector3.Dot(b.H1, axis)) + MathF.Abs(Vector3.Dot(b.H2, axis)) + MathF.Abs(Vector3.Dot(b.H3, axis));

    /// <summary>True when the two boxes share at least a point (touching counts).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        if (!a.Valid || !b.Valid) return false;
        var t = b.Center - a.Center;
        // World bounds first: cheap, and most pairs of a scene are far apart.
        if (MathF.Abs(t.X) > a.Extent.X + b.Extent.X || MathF.Abs(t.Y) > a.Extent.Y + b.Extent.Y || MathF.Abs(t.Z) > a.Extent.Z + b.Extent.Z)
            return false;
        if (Separates(a, b, t, a.N1) || Separates(a, b, t, a.N2) || Separates(a, b, t, a.N3)) return false;
        if (Separates(a, b, t, b.N1) || Separates(a, b, t, b.N2) || Separates(a, b, t, b.N3)) return false;
        return !(SeparatesCross(a, b, t, a.D1, b.D1) || SeparatesCross(a, b, t, a.D1, b.D2) || SeparatesCross(a, b, t, a.D1, b.D3)
            || SeparatesCross(a, b, t, a.D2, b.D1) || SeparatesCross(a, b, t, a.D2, b.D2) || SeparatesCross(a, b, t, a.D2, b.D3)
            || SeparatesCross(a, b, t, a.D3, b.D1) || SeparatesCross(a, b, t, a.D3, b.D2) || SeparatesCross(a, b, t, a.D3, b.D3));
    }

    private static bool Separates(in WorldBox a, in WorldBox b, Vector3 t, Vector3 axis)
        => MathF.Abs(Vector3.Dot(t, axis)) > Radius(a, axis) + Radius(b, axis);

    private static bool SeparatesCross(in WorldBox a, in WorldBox b, Vector3 t, Vector3 da, Vector3 db)
    {
        var axis = Vector3.Cross(da, db);
        float len2 = axis.LengthSquared();
        // Nearly parallel edges give no new axis: the face normals already cover that case.
        if (len2 < DirEpsilon) return false;
        axis /= MathF.Sqrt(len2);
        return Separates(a, b, t, axis);
    }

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
