namespace Brickwork.Engine.Collision;

/// <summary>
/// A set of collider pairs (non-zero 64-bit keys made of two contact ids), open addressing with
/// linear probing. The keys' own hash (the two ids xor-ed) would put every pair of the first 64
/// colliders in 64 buckets, so a level whose boxes pile up would walk long chains; the keys are
/// mixed instead. Grows when half full and never shrinks, so a steady scene allocates nothing.
/// </summary>
internal sealed class PairSet
{
    private ulong[] slots;
    private int shift;
    private int count;

    public PairSet(int capacity = 64)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        slots = new ulong[size];
        shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    public int Count => count;

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(slots);
        count = 0;
    }

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    public bool Contains(ulong key)
    {
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ulong s = slots[i];
            if (s == key) return true;
            if (s == 0) return false;
        }
    }

    /// <summary>Adds <paramref name="key"/> (never 0); false if it was there already.</summary>
    public bool Add(ulong key)
    {
        if ((count + 1) * 2 > slots.Length) Grow();
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ulong s = slots[i];
            if (s == key) return false;
            if (s == 0)
            {
                slots[i] = key;
                count++;
                return true;
            }
        }
    }

    public bool Remove(ulong key)
    {
        int mask = slots.Length - 1;
        int i = Home(key);
        while (true)
        {
            ulong s = slots[i];
            if (s == 0) return false;
            if (s == key) break;
            i = (i + 1) & mask;
        }
        // Close the gap: pull back any later key of the run whose home lies at or before it.
        int gap = i;
        for (int j = (gap + 1) & mask; slots[j] != 0; j = (j + 1) & mask)
        {
            int home = Home(slots[j]);
            if (((j - home) & mask) >= ((j - gap) & mask))
            {
                slots[gap] = slots[j];
                gap = j;
            }
        }
        slots[gap] = 0;
        count--;
        return true;
    }

    /// <summary>Makes room for <paramref name="pairs"/> keys without growing while they are added.</summary>
    public void EnsureCapacity(int pairs)
    {
        while (pairs * 2 > slots.Length) Grow();
    }

    private void Grow()
    {
        var old = slots;
        slots = new ulong[old.Length * 2];
        shift--;
        count = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i] != 0) Add(old[i]);
        }
    }
}
