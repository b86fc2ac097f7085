namespace Brickwork.Engine.Scenes;

/// <summary>
/// Sorts items by a key kept beside them, in place and stable, without allocating: the choice for
/// short lists or lists that are nearly in order from the last frame (draw order, sweep axes).
/// </summary>
public static class InsertionSort
{
    /// <summary>
    /// Sorts <paramref name="keys"/> (ascending, or descending) and moves <paramref name="items"/> with
    /// them. Gives up once more than <paramref name="budget"/> moves were needed and returns false:
    /// both spans are then still the same pairs, partly sorted (sort them afresh).
    /// </summary>
    public static bool ByKey<TKey, TItem>(Span<TKey> keys, Span<TItem> items, bool descending = false, int budget = int.MaxValue)
        where TKey : IComparable<TKey>
    {
        if (keys.Length != items.Length) throw new ArgumentException("Keys and items differ in length.", nameof(items));
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && (descending ? keys[j].CompareTo(key) < 0 : keys[j].CompareTo(key) > 0))
            {
                if (--budget < 0)
                {
                    keys[j + 1] = key;
                    items[j + 1] = item;
                    return false;
                }
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
        return true;
    }

    /// <summary>Sorts <paramref name="items"/> by a comparer (a struct, so nothing is boxed), in place and stable.</summary>
    public static void By<T, TComparer>(Span<T> items, TComparer comparer) where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
