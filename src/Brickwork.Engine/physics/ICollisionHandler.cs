namespace Brickwork.Engine.Collision;

/// <summary>
/// A component that takes solid contacts (frame phase 5), raised on every component of both objects
/// that implements it (see <see cref="BoxCollider"/>).
/// </summary>
public interface ICollisionHandler
{
    /// <summary>A contact with <paramref name="other"/> began and neither collider is a trigger.</summary>
    void OnCollisionEnter(BoxCollider other);
}
