namespace Brickwork.Engine.Collision;

/// <summary>
/// A component that takes solid contacts (frame phase 5): a contact with <paramref name="other"/>
/// began and neither collider is a trigger. Raised on every component of both objects that
/// implements it (see <see cref="BoxCollider"/>).
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(BoxCollider other);
}
