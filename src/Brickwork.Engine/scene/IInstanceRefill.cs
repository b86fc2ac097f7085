namespace Brickwork.Engine.Scenes;

/// <summary>
/// An <see cref="IInstanceCopy"/> value that a reserved copy (<see cref="GameObject.ReserveCopies"/>)
/// brings up to its original's in place, rather than by making a new one.
/// </summary>
internal interface IInstanceRefill
{
    /// <summary>Takes on the state of <paramref name="original"/>, of the same type, as its copy would have it.</summary>
    void RefillFrom(object original);
}
