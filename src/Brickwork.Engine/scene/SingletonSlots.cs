namespace Brickwork.Engine.Scenes;

/// <summary>
/// A world's singletons: one slot per type. A component whose object has been destroyed reads as
/// empty, and a scene load empties the slots of the scene it ends: a slot the next scene fills only
/// later (its singleton on an object shown later) would otherwise keep the whole old scene in memory.
/// </summary>
public sealed class SingletonSlots
{
    private object?[] slots = new object?[8];

    public T? Get<T>() where T : class
    {
        int i = SlotIndex<T>.Value;
        if (i >= slots.Length) return null;
        var value = slots[i];
        if (value is Component c && c.GameObject.IsDestroyed)
        {
            slots[i] = null;
            return null;
        }
        return (T?)value;
    }

    /// <summary>Empties every slot whose component's object has been destroyed.</summary>
    internal void ForgetDestroyed()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is Component c && c.GameObject.IsDestroyed) slots[i] = null;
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
