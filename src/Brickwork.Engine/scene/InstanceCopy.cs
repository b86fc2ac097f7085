namespace Brickwork.Engine.Scenes;

/// <summary>
/// The rules by which <see cref="GameObject.Instantiate"/> copies a component's fields, called by each
/// component's generated <c>CopyFieldsFrom</c> with the original's value and the copy's own: a
/// reference to an object, transform or component inside the copied hierarchy becomes its copy's;
/// lists, arrays, dictionaries and scene events become collections of the copy's own with the items
/// remapped the same way (into the copy's own ones when it has them: a reserved copy being refreshed
/// allocates nothing while they have room); strings and everything else (meshes, materials, clips,
/// outside objects) are shared.
/// </summary>
public sealed class InstanceCopy
{
    private readonly Dictionary<object, object> map;

    internal InstanceCopy(Dictionary<object, object> map, bool refreshing)
    {
        this.map = map;
        Refreshing = refreshing;
    }

    /// <summary>True when a reserved copy is brought up to its original (<see cref="OwnPerCopyAttribute"/> fields stay the copy's), false for a fresh copy.</summary>
    public bool Refreshing { get; }

    /// <summary>A reference field of any other type.</summary>
    public T? Ref<T>(T? theirs, T? mine) where T : class
    {
        if (theirs == null) return null;
        if (map.TryGetValue(theirs, out var copy)) return (T)copy;
        if (theirs is string) return theirs;
        bool own = Own(theirs, mine);
        switch (theirs)
        {
            case IInstanceCopy c:
                if (own && mine is IInstanceRefill refill)
                {
                    refill.RefillFrom(theirs);
                    return mine;
                }
                return (T)c.CopyForInstance();
            case Array a:
                return (T)(object)CopyArray(a, own ? (Array)(object)mine! : null);
            default:
                return theirs;
        }
    }

    /// <summary>A field of a type parameter's type.</summary>
    public T Any<T>(T theirs, T mine) => typeof(T).IsValueType ? theirs : (T)(object)Ref((object?)theirs, mine)!;

    /// <summary>An array field: a new array of the same length (or the copy's own, refilled), items remapped.</summary>
    public T[]? Array<T>(T[]? theirs, T[]? mine)
    {
        if (theirs == null) return null;
        if (map.TryGetValue(theirs, out var copy)) return (T[])copy;
        return (T[])CopyArray(theirs, Own(theirs, mine) ? mine : null);
    }

    /// <summary>A list field: a new list (or the copy's own, refilled), items remapped.</summary>
    public List<T>? List<T>(List<T>? theirs, List<T>? mine)
    {
        if (theirs == null) return null;
        if (map.TryGetValue(theirs, out var copy)) return (List<T>)copy;
        var to = Own(theirs, mine) ? mine! : new List<T>(theirs.Count);
        to.Clear();
        if (typeof(T).IsValueType) to.AddRange(theirs);
        else for (int i = 0; i < theirs.Count; i++) to.Add((T)Item(theirs[i])!);
        return to;
    }

    /// <summary>A dictionary field: a new dictionary with the same comparer (or the copy's own, refilled), keys and values remapped.</summary>
    public Dictionary<TKey, TValue>? Dictionary<TKey, TValue>(Dictionary<TKey, TValue>? theirs, Dictionary<TKey, TValue>? mine) where TKey : notnull
    {
        if (theirs == null) return null;
        if (map.TryGetValue(theirs, out var copy)) return (Dictionary<TKey, TValue>)copy;
        var to = Own(theirs, mine) ? mine! : new Dictionary<TKey, TValue>(theirs.Count, theirs.Comparer);
        to.Clear();
        foreach (var (k, v) in theirs)
        {
            to[typeof(TKey).IsValueType ? k : (TKey)Item(k)!] = typeof(TValue).IsValueType ? v : (TValue)Item(v)!;
        }
        return to;
    }

    // The copy's own collection is refilled when it is one of the same kind, not the original's itself.
    private static bool Own(object theirs, object? mine) => mine != null && !ReferenceEquals(mine, theirs) && mine.GetType() == theirs.GetType();

    private object? Item(object? item) => item == null ? null : Ref(item, null);

    private Array CopyArray(Array from, Array? into)
    {
        bool values = from.GetType().GetElementType()!.IsValueType;
        if (into == null || into.Length != from.Length)
        {
            into = (Array)from.Clone();
            if (values) return into;
        }
        else if (values)
        {
            System.Array.Copy(from, into, from.Length);
            return into;
        }
        // Arrays of references are arrays of object (covariance), read and written without boxing.
        var src = (object?[])from;
        var dst = (object?[])into;
        for (int i = 0; i < src.Length; i++) dst[i] = Item(src[i]);
        return into;
    }
}
