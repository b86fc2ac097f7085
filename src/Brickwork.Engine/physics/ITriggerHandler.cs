namespace Brickwork.Engine.Collision;

/// <summary>
/// A component that takes trigger contacts (frame phase 5): a contact with <paramref name="other"/>
/// began and one of the two colliders is a trigger. Raised on every component of both objects that
/// implements it (see <see cref="BoxCollider"/>).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(BoxCollider other);
}
