/*
 * Holds calls in a list in the order they were scheduled and runs the due ones in that order, not
 * by due time. Step, Cancel and DropWhere retire an entry by clearing its call and leave it in
 * place, so indexes stay valid while a running call schedules or cancels others. Only the end of
 * Step compacts the list and returns retired entries to the pool, so scans must skip entries
 * without a call.
 */
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Timing;

/// <summary>
/// Delayed calls of a world (<see cref="Component.Invoke"/>), run in the delayed-call phase once their
/// scaled delay has passed. A call scheduled inside this phase waits for the next one.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        /// <summary>
        /// Null marks a retired entry that waits for Compact.
        /// </summary>
        public Action? call;
        public double due;
    }

    private readonly World world;
    private readonly List<Entry> pending = new(64);
    private readonly Stack<Entry> pool = new(64);
    private bool anyGone;

    // Entries are made ahead and reused, so that scheduling a call allocates nothing.
    internal DelayedCalls(World world)
    {
        this.world = world;
        for (int i = 0; i < 32; i++) pool.Push(new Entry());
    }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pending.Count; i++) if (pending[i].call != null) n++;
            return n;
        }
    }

    internal void Schedule(Component owner, string name, Action call, float delay)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (float.IsNaN(delay) || delay < 0) delay = 0;
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.owner = owner;
        e.name = name;
        e.call = call;
        // Due in scaled time, so a time scale of 0 holds the call back.
        e.due = world.Clock.ScaledTime + delay;
        pending.Add(e);
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.call != null && e.owner == owner && string.Equals(e.name, name, StringComparison.Ordinal))
            {
                e.call = null;
                anyGone = true;
            }
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.call != null && e.owner == owner && string.Equals(e.name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    internal void Step()
    {
        double now = world.Clock.ScaledTime;
        // Entries added by the calls below land past this count.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var e = pending[i];
            // The slack absorbs rounding in the summed time: a call due at 1.0 runs at 0.9999995.
            if (e.call == null || now + 1e-6 < e.due) continue;
            var call = e.call;
            // Cleared before the call runs, so IsPending is already false inside it and it can
            // schedule itself again under the same name.
            e.call = null;
            anyGone = true;
            try
            {
                call();
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, e.owner, $"delayed call \"{e.name}\"");
            }
        }
        if (anyGone) Compact();
    }

    /// <summary>Drops every call owned by a component of that scene (or of a destroyed object).</summary>
    internal void DropWhere(Scene? scene, GameObject? destroyedObject)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.call == null) continue;
            var go = e.owner.GameObject;
            // The second test reads the owner's destroyed flag, so the flag must be set before
            // this runs; the argument only switches the test on.
            if ((scene != null && go.scene == scene) || (destroyedObject != null && go.destroyed))
            {
                e.call = null;
                anyGone = true;
            }
        }
    }

    private void Compact()
    {
        anyGone = false;
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.call == null)
            {
                // A pooled entry must not keep its component alive.
                e.owner = null!;
                pool.Push(e);
                continue;
            }
            // Live entries slide down in order: live, retired, live ends with w = 2, and one slot
            // is cut from the tail.
            pending[w++] = e;
        }
        pending.RemoveRange(w, pending.Count - w);
    }
}
