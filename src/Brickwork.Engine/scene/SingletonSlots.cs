namespace Brickwork.Engine.Scenes;

/// <summary>
/// A world's singletons: one slot per type. A component whose object has been destroyed reads as
/// empty, so a scene load leaves no stale object reachable before the next scene's one is created.
/// </summary>
public sealed class SingletonSlots
{
    private object?[] slots = new object?[8];

    public T? Get<T>() where T : class
    {
        int i = SlotIndex<T>.Value;
        if (i >= slots.Length) return null;
        var value = slots[i];
        if (value is Component c && c.GameObject.IsDestroyed) return null;
        return (T?)value;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = SlotIndex<T>.Value;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = value;
    }

    private static int count;

    // One index per type, shared by every world (each has its own array).
    private static class SlotIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref count) - 1;
    }
}
