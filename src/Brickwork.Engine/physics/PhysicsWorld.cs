using System.Numerics;

namespace Brickwork.Engine;

/// <summary>
/// The colliders of a world: contact beginnings, ray casts and collider pointer events. Holds the
/// enabled colliders on active objects, in the order they were enabled.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<BoxCollider> colliders = new();
    private uint nextContactId = 1;

    // Pairs touching after the last contact phase, and the set being filled this phase; swapped.
    private HashSet<ulong> touching = new();
    private HashSet<ulong> filling = new();
    private readonly List<Beginning> beginnings = new();

    // Collider pointer events: what the pointer was pressed on, and what it was over last frame.
    private GameObject? pressed;
    private GameObject? hovered;

    internal PhysicsWorld(World world) => this.world = world;

    internal World World => world;

    /// <summary>The enabled colliders on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>How many pairs of colliders touched at the last contact phase.</summary>
    public int TouchingPairCount => touching.Count;

    /// <summary>The object the pointer was pressed on, while it is held; null otherwise.</summary>
    public GameObject? PressedObject => pressed;

    /// <summary>The object whose collider was nearest under the pointer at the last pointer phase.</summary>
    public GameObject? HoveredObject => hovered;

    internal void Add(BoxCollider c)
    {
        if (c.contactId != 0) return;
        c.contactId = nextContactId++;
        // Wrapping would take four billion enables; skip 0, which means "not registered".
        if (nextContactId == 0) nextContactId = 1;
        colliders.Add(c);
    }

    internal void Remove(BoxCollider c)
    {
        if (c.contactId == 0) return;
        c.contactId = 0;
        colliders.Remove(c);
    }

    // ---- ray casts ------------------------------------------------------------------------------

    /// <summary>
    /// The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> among the enabled
    /// colliders on active objects whose layer is in <paramref name="layerMask"/> (triggers included).
    /// Boxes that contain the ray's origin are not hit. On equal distances the collider enabled first
    /// wins. Positions are taken as they stand at the call; callable at any time.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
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

    private static ulong PairKey(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    /// <summary>
    /// Frame phase 5: finds the pairs that touch now (positions as they stand at the start of the
    /// phase) and, for each pair that did not touch at the last phase, raises the beginning on the
    /// components of both objects, first the collider enabled earlier. A pair ends when it separates
    /// or loses a collider (disabled, deactivated, destroyed); it can begin again later. Callbacks may
    /// move, disable, destroy or deactivate anything: a pair that lost a collider before its turn is
    /// not raised, and an object that went inactive gets no further callbacks.
    /// </summary>
    internal void StepContacts()
    {
        filling.Clear();
        beginnings.Clear();
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            ref readonly var boxA = ref a.WorldBox;
            var objA = a.GameObject;
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (b.GameObject == objA) continue;
                if (!WorldBox.Overlap(boxA, b.WorldBox)) continue;
                ulong key = PairKey(a.contactId, b.contactId);
                filling.Add(key);
                if (!touching.Contains(key)) beginnings.Add(new Beginning(a, b));
            }
        }
        (touching, filling) = (filling, touching);

        for (int i = 0; i < beginnings.Count; i++)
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
        beginnings.Clear();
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
                if (trigger) c.OnTriggerEnter(other);
                else c.OnCollisionEnter(other);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, c, trigger ? "OnTriggerEnter" : "OnCollisionEnter");
            }
        }
    }

    // ---- collider pointer events ----------------------------------------------------------------

    private enum MouseEvent
    {
        Down,
        Drag,
        Enter,
        Up,
    }

    /// <summary>
    /// Frame phase 4 (after the UI, and independent of it): casts a ray from the main camera through
    /// the pointer against every layer but <see cref="Physics.IgnoreRaycastLayer"/>, then raises, on
    /// every component of the object whose collider is nearest: <c>OnMouseDown</c> when the pointer
    /// was pressed this frame; <c>OnMouseDrag</c> on the pressed object every later frame while held
    /// (also without motion); <c>OnMouseUp</c> on the pressed object when released (wherever the
    /// pointer is); <c>OnMouseEnter</c> when the pointer comes over a different object. The pressed
    /// object stays pressed while held even if its collider goes off; an inactive object gets nothing.
    /// </summary>
    internal void StepPointer()
    {
        // Objects of an unloaded scene, or destroyed ones, are let go of.
        if (pressed != null && pressed.destroyed) pressed = null;
        if (hovered != null && hovered.destroyed) hovered = null;

        var pointer = world.Pointer;
        GameObject? over = null;
        var cam = world.Rendering.MainCamera;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(pointer.Position);
            float reach = MathF.Max(0f, cam.FarClip - cam.NearClip);
            if (Raycast(ray, reach, Physics.DefaultRaycastLayers, out var hit)) over = hit.Collider.GameObject;
        }

        if (pointer.PressedThisFrame)
        {
            pressed = over;
            if (over != null) SendMouse(over, MouseEvent.Down);
        }
        else if (pressed != null)
        {
            if (pointer.ReleasedThisFrame)
            {
                var up = pressed;
                pressed = null;
                SendMouse(up, MouseEvent.Up);
            }
            else
            {
                SendMouse(pressed, MouseEvent.Drag);
            }
        }

        if (over != hovered)
        {
            hovered = over;
            if (over != null) SendMouse(over, MouseEvent.Enter);
        }
    }

    private void SendMouse(GameObject go, MouseEvent e)
    {
        var comps = go.components;
        int n = comps.Count;
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            if (!go.activeInHierarchy) return;
            var c = comps[k];
            if (!c.awoken) continue;
            try
            {
                switch (e)
                {
                    case MouseEvent.Down: c.OnMouseDown(); break;
                    case MouseEvent.Drag: c.OnMouseDrag(); break;
                    case MouseEvent.Enter: c.OnMouseEnter(); break;
                    default: c.OnMouseUp(); break;
                }
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, c, MouseEventName(e));
            }
        }
    }

    private static string MouseEventName(MouseEvent e) => e switch
    {
        MouseEvent.Down => "OnMouseDown",
        MouseEvent.Drag => "OnMouseDrag",
        MouseEvent.Enter => "OnMouseEnter",
        _ => "OnMouseUp",
    };
}
