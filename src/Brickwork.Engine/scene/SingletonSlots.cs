namespace Brickwork.Engine.Scenes;

/// <summary>
/// A world's singletons: one slot per type. A component whose object has been destroyed reads as
/// empty, and a scene load empties the slots of the scene it ends: a slot the next scene fills only
/// later (its singleton on an object shown later) would otherwise keep the whole old scene in memory.
/// </summary>
public sealed class SingletonSlots
{
    private object?[] slots = new object?[8];

    // The same values where they are components (null otherwise), so that a read asks no type of them.
    private Component?[] components = new Component?[8];

    public T? Get<T>() where T : class
    {
        int i = SlotIndex<T>.Value;
        if (i >= slots.Length) return null;
        var c = components[i];
        if (c != null && c.GameObject.IsDestroyed)
        {
            slots[i] = null;
            components[i] = null;
            return null;
        }
        // Only Set<T> fills slot i, with a T.
        return System.Runtime.CompilerServices.Unsafe.As<T?>(slots[i]);
    }

    /// <summary>Empties every slot whose component's object has been destroyed.</summary>
    internal void ForgetDestroyed()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (components[i] is not Component c || !c.GameObject.IsDestroyed) continue;
            slots[i] = null;
            components[i] = null;
        }
    }

    public void Set<T>(T? value) where T : class
    {
        int i = SlotIndex<T>.Value;
        if (i >= slots.Length)
        {
            int size = Math.Max(i + 1, slots.Length * 2);
            Array.Resize(ref slots, size);
            Array.Resize(ref components, size);
        }
        slots[i] = value;
        components[i] = value as Component;
    }

    private static int count;

    // One index per type, shared by every world (each has its own array).
    private static class SlotIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref count) - 1;
    }
}
