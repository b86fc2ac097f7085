namespace Brickwork.Engine.Animation;

/// <summary>The methods of one component that animation events may call, by exact, case-sensitive name.</summary>
public sealed class AnimationEventTable
{
    private readonly Dictionary<string, Action> methods = new(StringComparer.Ordinal);

    public void Add(string name, Action method) => methods[name] = method ?? throw new ArgumentNullException(nameof(method));

    public bool TryGet(string name, out Action method) => methods.TryGetValue(name, out method!);

    public int Count => methods.Count;
}
