namespace Brickwork.Engine.Render;

/// <summary>
/// A read-only view of one of the engine's live lists (renderers, lights, effects, sources). Index it
/// with a <c>for</c> loop, or <c>foreach</c> it: the enumerator is a struct, so neither allocates.
/// The list changes only inside <see cref="World.Step"/>, never while the host draws.
/// </summary>
public readonly struct LiveList<T>
{
    private readonly List<T> items;

    internal LiveList(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>The same list as an interface, for APIs that take one (no copy).</summary>
    public IReadOnlyList<T> AsReadOnly() => items;
}
