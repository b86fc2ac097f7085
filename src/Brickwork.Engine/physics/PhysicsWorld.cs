using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Collision;

/// <summary>
/// The colliders of a world: contact beginnings and ray casts (pointer events: <see cref="Brickwork.Engine.Input.ColliderPointer"/>). Holds the
/// enabled colliders on active objects, in the order they were enabled.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    // Room for a level: the list and the sweep's arrays do not grow while one is played (a wall of
    // ten courses of three has more than thirty-two colliders in the sweep at once).
    private const int LevelRoom = 256;
    private readonly List<BoxCollider> colliders = new(LevelRoom);
    private uint nextContactId = 1;

    // Pairs touching after the last contact phase, and the set being filled this phase; swapped.
    private PairSet touching = new();
    private PairSet filling = new();

    // The same pairs with their colliders, so that those of a moved box can be looked over alone.
    private List<Touching> touchingList = new(2 * LevelRoom);
    private List<Touching> fillingList = new(2 * LevelRoom);

    // A phase in which few boxes moved and none came or went looks only at the pairs of the moved ones:
    // the boxes that moved (places in the list), and the pairs of theirs that touched before.
    private int[] moved = new int[LevelRoom];
    private int movedCount;
    private readonly PairSet stale = new();
    private int phase;

    // More boxes moved than this and the phase sweeps them all (as after a collider came or went).
    private const int FewMoved = 8;

    // A collider came or went since the last phase: the places in the list changed, so everything is swept.
    private bool listChanged = true;

    // Pairs that begin this phase, with their order: that of the colliders' places in the list.
    private Beginning[] beginnings = new Beginning[16];
    private ulong[] beginningOrder = new ulong[16];
    private int beginningCount;

    // Broad phase: the colliders' world bounds (by place in the list) swept along one axis. The
    // sweep order is kept from phase to phase, so that boxes that moved a little re-sort cheaply.
    private Aabb[] bounds = new Aabb[LevelRoom];
    private float[] sweepLow = new float[LevelRoom];
    private int[] sweepIndex = new int[LevelRoom];
    private int sweepAxis = -1;
    private bool sweepStale = true;

    // Boxes of registered colliders made anew (moved, turned, resized) since the last contact phase:
    // while none is, and none came or went, the phase would find what it found last time.
    private bool boxesChanged = true;

    // Colliders built with the scene being loaded (what survives loads and reserved copies included):
    // the arrays are made for them as the scene is built, not in play when they first take part.
    private int builtColliders;

    internal PhysicsWorld(World world) => this.world = world;

    internal World World => world;

    /// <summary>The enabled colliders on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>How many pairs of colliders touched at the last contact phase.</summary>
    public int TouchingPairCount => touching.Count;

    /// <summary>A scene is about to be prepared: the count of its colliders starts again.</summary>
    internal void BeginSceneBuilt() => builtColliders = 0;

    /// <summary>A collider of the scene being prepared (or of a copy reserved in it): room for it and its pairs.</summary>
    internal void ColliderBuilt()
    {
        int n = ++builtColliders;
        if (bounds.Length < n) GrowSweep(n);
        // A collider touches a few others at most (a brick its neighbours, its relay, the trowel).
        int pairs = 2 * n;
        touching.EnsureCapacity(pairs);
        filling.EnsureCapacity(pairs);
        stale.EnsureCapacity(pairs);
        touchingList.EnsureCapacity(pairs);
        fillingList.EnsureCapacity(pairs);
        if (moved.Length < n) Array.Resize(ref moved, Math.Max(n, moved.Length * 2));
        if (beginnings.Length < pairs)
        {
            Array.Resize(ref beginnings, pairs);
            Array.Resize(ref beginningOrder, pairs);
        }
    }

    /// <summary>A registered collider's world box was made anew.</summary>
    internal void BoxChanged() => boxesChanged = true;

    internal void Add(BoxCollider c)
    {
        if (c.contactId != 0) return;
        c.contactId = nextContactId++;
        // Wrapping would take four billion enables; skip 0, which means "not registered".
        if (nextContactId == 0) nextContactId = 1;
        c.physicsIndex = colliders.Count;
        colliders.Add(c);
        sweepStale = true;
        boxesChanged = true;
        listChanged = true;
    }

    internal void Remove(BoxCollider c)
    {
        if (c.contactId == 0) return;
        c.contactId = 0;
        int at = c.physicsIndex;
        c.physicsIndex = -1;
        if ((uint)at >= (uint)colliders.Count || colliders[at] != c) at = colliders.IndexOf(c);
        if (at < 0) return;
        colliders.RemoveAt(at);
        for (int i = at; i < colliders.Count; i++) colliders[i].physicsIndex = i;
        sweepStale = true;
        boxesChanged = true;
        listChanged = true;
    }

    // ---- ray casts ------------------------------------------------------------------------------

    /// <summary>
    /// The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> among the enabled
    /// colliders on active objects whose layer is in <paramref name="layerMask"/> (triggers included).
    /// Boxes that contain the ray's origin are not hit. On equal distances the collider enabled first
    /// wins. Positions are taken as they stand at the call; callable at any time.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
        => Cast(ray, maxDistance, layerMask, true, out hit);

    internal bool Cast(Ray ray, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!NormalizeRay(ray, maxDistance, out var dir)) return false;
        BoxCollider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!triggers && c.IsTrigger) continue;
            if (!WorldBox.Raycast(c.WorldBox, ray.Origin, dir, maxDistance, out float d, out var n)) continue;
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
                bestNormal = n;
            }
        }
        if (best == null) return false;
        hit = new RaycastHit(ray.Origin + dir * bestDistance, bestNormal, bestDistance, best);
        return true;
    }

    /// <summary>The unit direction of a ray worth casting; false for a zero or broken ray or a negative length.</summary>
    internal static bool NormalizeRay(in Ray ray, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!(maxDistance >= 0)) return false;
        float len = ray.Direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var o = ray.Origin;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z)) return false;
        dir = ray.Direction / len;
        return true;
    }

    // ---- contacts -------------------------------------------------------------------------------

    private readonly struct Beginning
    {
        public readonly BoxCollider A, B;
        public readonly uint IdA, IdB;

        public Beginning(BoxCollider a, BoxCollider b)
        {
            A = a;
            B = b;
            IdA = a.contactId;
            IdB = b.contactId;
        }
    }

    private readonly struct Touching
    {
        public readonly BoxCollider A, B;
        public readonly ulong Key;

        public Touching(BoxCollider a, BoxCollider b, ulong key)
        {
            A = a;
            B = b;
            Key = key;
        }
    }

    private static ulong PairKey(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    private struct Aabb
    {
        public Vector3 Low, High;
    }

    /// <summary>
    /// Frame phase 5: finds the pairs that touch now (positions as they stand at the start of the
    /// phase) and, for each pair that did not touch at the last phase, raises the beginning on the
    /// components of both objects, first the collider enabled earlier. A pair ends when it separates
    /// or loses a collider (disabled, deactivated, destroyed); it can begin again later. Callbacks may
    /// move, disable, destroy or deactivate anything: a pair that lost a collider before its turn is
    /// not raised, and an object that went inactive gets no further callbacks. Beginnings are raised
    /// in the order of the colliders in <see cref="Colliders"/>: by the first of the pair, then the second.
    /// </summary>
    internal void StepContacts()
    {
        // Every box is refreshed first (a still one only checks its transform's version), noting those that moved.
        int n = colliders.Count;
        phase++;
        movedCount = 0;
        if (moved.Length < n) Array.Resize(ref moved, Math.Max(n, moved.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            c.RefreshBox();
            if (!c.movedSinceContacts) continue;
            c.movedSinceContacts = false;
            c.movedInPhase = phase;
            moved[movedCount++] = i;
        }
        // Nothing moved, came or went: the same pairs touch, and none begins.
        if (!boxesChanged) return;
        boxesChanged = false;
        beginningCount = 0;
        if (bounds.Length < n) GrowSweep(n);
        if (!listChanged && movedCount <= FewMoved) StepMoved(n);
        else SweepAll(n);
        RaiseBeginnings();
    }

    /// <summary>
    /// The pairs of a phase in which a few boxes moved: every pair of two still boxes is as it was, so
    /// only the moved boxes' old pairs are let go and each moved box is tried against every other.
    /// </summary>
    private void StepMoved(int n)
    {
        for (int k = 0; k < movedCount; k++) Bound(moved[k]);
        // Their pairs of the last phase leave the set; those that still touch come back without a beginning.
        for (int i = touchingList.Count - 1; i >= 0; i--)
        {
            var p = touchingList[i];
            if (p.A.movedInPhase != phase && p.B.movedInPhase != phase) continue;
            stale.Add(p.Key);
            touching.Remove(p.Key);
            touchingList[i] = touchingList[^1];
            touchingList.RemoveAt(touchingList.Count - 1);
        }
        var box = bounds;
        for (int k = 0; k < movedCount; k++)
        {
            int ia = moved[k];
            ref readonly var ba = ref box[ia];
            if (!(ba.Low.X <= ba.High.X)) continue; // no bounds: it touches nothing
            for (int ib = 0; ib < n; ib++)
            {
                // A pair of two moved boxes is tried once, from the one that comes first.
                if (ib == ia || (ib < ia && colliders[ib].movedInPhase == phase)) continue;
                if (Apart(ba, box[ib])) continue;
                // The moved boxes' old pairs are all out of the set: one that still touches comes back without a beginning.
                if (ia < ib) Touch(ia, ib, touching, touchingList, stale); else Touch(ib, ia, touching, touchingList, stale);
            }
        }
        stale.Clear();
    }

    /// <summary>Every pair, swept along the axis the boxes spread over most (after colliders came or went, or many moved).</summary>
    private void SweepAll(int n)
    {
        listChanged = false;
        filling.Clear();
        fillingList.Clear();
        int axis = MeasureBounds(n);
        if (axis != sweepAxis)
        {
            sweepAxis = axis;
            sweepStale = true;
        }
        SortSweep(n, axis);

        var low = sweepLow;
        var index = sweepIndex;
        var box = bounds;
        for (int s = 0; s < n; s++)
        {
            int ia = index[s];
            ref readonly var ba = ref box[ia];
            float high = Along(ba.High, axis);
            // A box that touches nothing has no bounds (low +inf, high -inf), and sorts last.
            if (!(low[s] <= high)) break;
            for (int u = s + 1; u < n && low[u] <= high; u++)
            {
                int ib = index[u];
                if (Apart(ba, box[ib])) continue;
                if (ia < ib) Touch(ia, ib, filling, fillingList, touching); else Touch(ib, ia, filling, fillingList, touching);
            }
        }
        (touching, filling) = (filling, touching);
        (touchingList, fillingList) = (fillingList, touchingList);
        // The last phase's pairs are let go of here: their colliders may belong to a level that has ended.
        fillingList.Clear();
    }

    /// <summary>Raises the phase's beginnings in the list's order.</summary>
    private void RaiseBeginnings()
    {
        if (beginningCount > 1) Array.Sort(beginningOrder, beginnings, 0, beginningCount);

        for (int i = 0; i < beginningCount; i++)
        {
            var p = beginnings[i];
            // An earlier callback of this phase may have taken either collider out.
            if (p.A.contactId != p.IdA || p.B.contactId != p.IdB)
            {
                touching.Remove(PairKey(p.IdA, p.IdB));
                continue;
            }
            bool trigger = p.A.IsTrigger || p.B.IsTrigger;
            SendContact(p.A.GameObject, p.B, trigger);
            SendContact(p.B.GameObject, p.A, trigger);
        }
        // Let go of colliders that may be destroyed before the next phase.
        Array.Clear(beginnings, 0, beginningCount);
        beginningCount = 0;
    }

    /// <summary>
    /// The exact test for two colliders whose bounds meet (<paramref name="i"/> before <paramref name="j"/> in
    /// the list): a pair that touches goes into the set being made, and begins unless it is in <paramref name="before"/>.
    /// </summary>
    private void Touch(int i, int j, PairSet into, List<Touching> intoList, PairSet before)
    {
        var a = colliders[i];
        var b = colliders[j];
        if (!Meet(a, b)) return;
        ulong key = PairKey(a.contactId, b.contactId);
        into.Add(key);
        intoList.Add(new Touching(a, b, key));
        if (!before.Contains(key)) Begin(a, b, i, j);
    }

    private static bool Apart(in Aabb a, in Aabb b) =>
        a.Low.X > b.High.X || b.Low.X > a.High.X || a.Low.Y > b.High.Y || b.Low.Y > a.High.Y || a.Low.Z > b.High.Z || b.Low.Z > a.High.Z;

    private static bool Meet(BoxCollider a, BoxCollider b) =>
        // A relay child inside its own brick (or trowel) is part of it, not something it touches.
        a.owner != b.owner && !Related(a.owner, b.owner) && WorldBox.Overlap(a.LastWorldBox, b.LastWorldBox);

    private void Begin(BoxCollider a, BoxCollider b, int i, int j)
    {
        if (beginningCount == beginnings.Length)
        {
            Array.Resize(ref beginnings, beginningCount * 2);
            Array.Resize(ref beginningOrder, beginningCount * 2);
        }
        beginnings[beginningCount] = new Beginning(a, b);
        beginningOrder[beginningCount] = ((ulong)(uint)i << 32) | (uint)j;
        beginningCount++;
    }

    /// <summary>Whether one object is an ancestor of the other.</summary>
    private static bool Related(GameObject a, GameObject b)
    {
        for (var t = a.Transform.Parent; t != null; t = t.Parent) if (t == b.Transform) return true;
        for (var t = b.Transform.Parent; t != null; t = t.Parent) if (t == a.Transform) return true;
        return false;
    }

    private void GrowSweep(int n)
    {
        int size = Math.Max(n, bounds.Length * 2);
        Array.Resize(ref bounds, size);
        Array.Resize(ref sweepLow, size);
        Array.Resize(ref sweepIndex, size);
        sweepStale = true;
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Brings every collider's box up to date and notes its world bounds, widened by a few units in
    /// the last place so that rounding never keeps out a pair the exact test would take. Returns the
    /// axis to sweep along: the one the boxes' centres spread over most (kept unless another is
    /// clearly wider, so that the order is not rebuilt over and over).
    /// </summary>
    private int MeasureBounds(int n)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            if (!Bound(i)) continue;
            ref readonly var b = ref colliders[i].LastWorldBox;
            min = Vector3.Min(min, b.Center);
            max = Vector3.Max(max, b.Center);
        }
        var spread = max - min;
        int best = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
        if (sweepAxis < 0 || !(Along(spread, sweepAxis) * 1.25f >= Along(spread, best))) return best;
        return sweepAxis;
    }

    /// <summary>Notes the world bounds of the collider at place <paramref name="i"/> (its box made already); false when it has none.</summary>
    private bool Bound(int i)
    {
        ref readonly var b = ref colliders[i].LastWorldBox;
        ref var slot = ref bounds[i];
        if (!b.Valid)
        {
            slot.Low = new Vector3(float.PositiveInfinity);
            slot.High = new Vector3(float.NegativeInfinity);
            return false;
        }
        var reach = b.Extent + (Vector3.Abs(b.Center) + b.Extent) * 1e-6f;
        slot.Low = b.Center - reach;
        slot.High = b.Center + reach;
        return true;
    }

    /// <summary>Orders the colliders by the low end of their bounds on <paramref name="axis"/>.</summary>
    private void SortSweep(int n, int axis)
    {
        var low = sweepLow;
        var index = sweepIndex;
        if (!sweepStale)
        {
            for (int s = 0; s < n; s++) low[s] = Along(bounds[index[s]].Low, axis);
            // Insertion sort: near linear for boxes that moved a little since the last phase; a
            // scene that changed much is sorted afresh.
            if (InsertionSort.ByKey(low.AsSpan(0, n), index.AsSpan(0, n), budget: 4 * n + 64)) return;
        }
        else
        {
            for (int s = 0; s < n; s++)
            {
                index[s] = s;
                low[s] = Along(bounds[s].Low, axis);
            }
        }
        Array.Sort(low, index, 0, n);
        sweepStale = false;
    }

    private void SendContact(GameObject go, BoxCollider other, bool trigger)
    {
        var comps = go.components;
        int n = comps.Count; // components added by a callback wait for the next contact
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            if (!go.activeInHierarchy) return;
            var c = comps[k];
            if (!c.awoken) continue;
            try
            {
                if (trigger) (c as ITriggerHandler)?.OnTriggerEnter(other);
                else (c as ICollisionHandler)?.OnCollisionEnter(other);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, c, trigger ? "OnTriggerEnter" : "OnCollisionEnter");
            }
        }
    }
}
