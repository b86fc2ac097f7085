using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Collision;

/// <summary>
/// A box on its object's transform: <see cref="Center"/> and <see cref="Size"/> in local units, turned
/// and scaled with the object (a rotated child of a non-uniformly scaled parent becomes a skewed box,
/// and collides as one). There are no dynamics: objects are moved by code, and the box only reports.
/// <para>
/// While the collider is enabled and its object active in the hierarchy, it takes part in ray casts,
/// collider pointer events (frame phase 4) and contacts (frame phase 5): a contact with another
/// collider that begins raises <see cref="ITriggerHandler.OnTriggerEnter"/> (when either collider is a
/// trigger) or <see cref="ICollisionHandler.OnCollisionEnter"/> (when neither is) on every component of both
/// objects that takes it — disabled components included, so that a component can switch itself on in response.
/// Two colliders on the same object, or on an object and one of its descendants, never touch each other.
/// </para>
/// </summary>
public sealed partial class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// <summary>
    /// A trigger reports contacts as <see cref="ITriggerHandler.OnTriggerEnter"/>. It is hit by
    /// <see cref="Physics.Raycast"/> but takes no collider pointer events: the pointer looks through it.
    /// </summary>
    public bool IsTrigger;

    // Set while registered with the physics world; a new one on every registration, so a pair that
    // lost a collider never matches the pair it makes after coming back.
    internal uint contactId;

    // Place in the physics world's list while registered: orders the two colliders of a pair.
    internal int physicsIndex = -1;

    // The box was made anew since the last contact phase (which takes the note), and in which phase it last moved.
    internal bool movedSinceContacts;
    internal int movedInPhase = -1;

    // The world box, recomputed when the transform (or an ancestor), the centre or the size changed.
    private WorldBox box;
    private bool boxValid;
    private int boxVersion;
    private Vector3 boxCenter;
    private Vector3 boxSize;

    internal override void EngineEnable() => World.Physics.Add(this);
    internal override void EngineSceneBuilt() => World.Physics.ColliderBuilt();
    internal override void EngineDisable() => World.Physics.Remove(this);

    internal override void EngineAfterCopy()
    {
        contactId = 0;
        physicsIndex = -1;
        boxValid = false;
        movedSinceContacts = false;
        movedInPhase = -1;
    }

    /// <summary>The world-space box as it stands now.</summary>
    internal ref readonly WorldBox WorldBox
    {
        get
        {
            var t = owner?.Transform ?? throw new InvalidOperationException("This collider belongs to no object yet.");
            if (!boxValid || boxVersion != t.Version || boxCenter != Center || boxSize != Size)
            {
                WorldBox.Set(ref box, t.LocalToWorld, Center, Size);
                if (contactId != 0)
                {
                    movedSinceContacts = true;
                    World.Physics.BoxChanged();
                }
                boxVersion = t.Version;
                boxCenter = Center;
                boxSize = Size;
                boxValid = true;
            }
            return ref box;
        }
    }

    /// <summary>Makes the world box anew if its transform, centre or size changed.</summary>
    internal void RefreshBox()
    {
        ref readonly var _ = ref WorldBox;
    }

    /// <summary>The box as <see cref="WorldBox"/> last made it, unchecked: for the contact phase, which refreshed it.</summary>
    internal ref readonly WorldBox LastWorldBox => ref box;

    /// <summary>The world-space axis-aligned bounds of the box as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly var b = ref WorldBox;
            return new Bounds(b.Center - b.Extent, b.Center + b.Extent);
        }
    }

    /// <summary>Whether this box and <paramref name="other"/> share a point now (touching counts); geometry only.</summary>
    public bool Overlaps(BoxCollider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return WorldBox.Overlap(WorldBox, other.WorldBox);
    }

    /// <summary>
    /// Casts a ray against this box alone, whatever its enabled state. A ray that starts inside the box
    /// does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.NormalizeRay(ray, maxDistance, out var dir)) return false;
        if (!WorldBox.Raycast(WorldBox, ray.Origin, dir, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(ray.Origin + dir * distance, normal, distance, this);
        return true;
    }
}
