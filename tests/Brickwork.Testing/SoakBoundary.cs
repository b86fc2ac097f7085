namespace Brickwork.Testing;

/// <summary>
/// The state of a soak at a level boundary: <paramref name="Level"/> levels won and the next one's
/// scene (<paramref name="Scene"/>) just loaded, after a full collection.
/// </summary>
/// <param name="Level">Levels won.</param>
/// <param name="Scene">The next level's scene.</param>
/// <param name="HeapBytes">The managed heap.</param>
/// <param name="Routines">Routines running.</param>
/// <param name="DelayedCalls">Delayed calls pending.</param>
/// <param name="Colliders">Colliders registered with the physics.</param>
/// <param name="PersistentRoots">Objects kept across scene loads.</param>
/// <param name="EarlierLevelsAlive">Earlier level scenes still reachable (each should be gone with its scene).</param>
public readonly record struct SoakBoundary(int Level, string Scene, long HeapBytes, int Routines, int DelayedCalls, int Colliders, int PersistentRoots, int EarlierLevelsAlive);
