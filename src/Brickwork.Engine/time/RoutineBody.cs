using System.Collections;

namespace Brickwork.Engine.Timing;

/// <summary>
/// A routine body made once and run again and again, so that starting a routine in the middle of a
/// level allocates nothing (an iterator method makes a new object at every call). A body is a step
/// machine: <see cref="Resume"/> runs from the step it is given to the next wait, says where to go on
/// from, and returns false at the end. The scheduler ends it with <see cref="Dispose"/>, which makes it
/// free for the next start; <see cref="RoutinePool{TOwner, TBody}"/> hands out free ones.
/// </summary>
public abstract class RoutineBody : IEnumerator<Wait>
{
    private int step;

    /// <summary>Started and not yet ended.</summary>
    public bool IsBusy { get; private set; }

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Runs to the next wait: <paramref name="step"/> is 0 at the start, and where the last wait left it after that.</summary>
    protected abstract bool Resume(ref int step, out Wait wait);

    public bool MoveNext()
    {
        if (!IsBusy) return false;
        if (Resume(ref step, out var wait))
        {
            Current = wait;
            return true;
        }
        IsBusy = false;
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("A routine body starts again through its pool.");

    /// <summary>Ended (run to its end, stopped, or its object gone): free for the next start.</summary>
    public void Dispose() => IsBusy = false;

    /// <summary>Readies the body for a new run from its first step.</summary>
    internal void Begin()
    {
        step = 0;
        Current = default;
        IsBusy = true;
    }
}

/// <summary>A <see cref="RoutineBody"/> that works on a component of its kind.</summary>
public abstract class RoutineBody<TOwner> : RoutineBody where TOwner : class
{
    /// <summary>The component this run works for (set at each start).</summary>
    protected TOwner Owner { get; private set; } = null!;

    internal void SetOwner(TOwner owner) => Owner = owner;
}

/// <summary>
/// The bodies of one routine of a component, made ahead (when the component is made, at scene load)
/// and reused: <see cref="Next"/> hands out a free one, and makes another only when more runs overlap
/// than ever before.
/// </summary>
public sealed class RoutinePool<TOwner, TBody>
    where TOwner : class
    where TBody : RoutineBody<TOwner>, new()
{
    private readonly List<TBody> bodies;

    public RoutinePool(int ahead = 1)
    {
        bodies = new List<TBody>(Math.Max(ahead, 2));
        for (int i = 0; i < ahead; i++) bodies.Add(new TBody());
    }

    /// <summary>A free body, ready to run for <paramref name="owner"/> from its first step.</summary>
    public TBody Next(TOwner owner)
    {
        TBody? free = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].IsBusy)
            {
                free = bodies[i];
                break;
            }
        }
        if (free == null)
        {
            free = new TBody();
            bodies.Add(free);
        }
        free.SetOwner(owner);
        free.Begin();
        return free;
    }
}
