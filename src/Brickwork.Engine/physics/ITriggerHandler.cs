namespace Brickwork.Engine.Collision;

/// <summary>
/// A component that takes trigger contacts (frame phase 5), raised on every component of both
/// objects that implements it (see <see cref="BoxCollider"/>).
/// </summary>
public interface ITriggerHandler
{
    /// <summary>A contact with <paramref name="other"/> began and one of the two colliders is a trigger.</summary>
    void OnTriggerEnter(BoxCollider other);
}
