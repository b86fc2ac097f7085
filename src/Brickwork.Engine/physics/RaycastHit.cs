using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Collision;

/// <summary>Where a ray first entered a collider: the point, the outward face normal there, the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, BoxCollider Collider)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
