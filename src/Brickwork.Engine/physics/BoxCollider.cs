using System.Numerics;

namespace Brickwork.Engine;

/// <summary>An oriented box on its object's transform: centre and size in local units.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;
}
