using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Timing;

/// <summary>
/// Runs the routines of a world in its routine phase. A routine resumes after <see cref="Wait.Frame"/>
/// in the next frame, after <see cref="Wait.Seconds"/> in the first later frame whose scaled time has
/// reached the wait. Ended routines are never resumed.
/// </summary>
public sealed class RoutineScheduler
{
    // Accumulated scaled time is compared with a little slack so that 60 steps of 1/60 s reach 1 s.
    private const double Slack = 1e-6;

    private readonly World world;
    private readonly List<Routine> active = new(64); // room for a level's routines at once
    private bool anyDone;

    internal RoutineScheduler(World world)
    {
        this.world = world;
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (!active[i].done) n++;
            return n;
        }
    }

    /// <summary>Routine starts asked of this world so far, started or not: each start allocates its body and its handle, so a frame's allocations are told apart by them.</summary>
    public long Starts { get; private set; }

    internal Routine? Start(Component owner, string name, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Starts++;
        if (!owner.GameObject.ActiveInHierarchy)
        {
            if (!owner.loggedInactiveRoutine)
            {
                owner.loggedInactiveRoutine = true;
                world.Log.Warning($"Routine \"{name}\" not started: '{owner.GameObject.Name}' is inactive ({owner.GetType().Name}).");
            }
            body.Dispose();
            return null;
        }
        // A new runner each time: it is the handle given out, which must keep saying how its run ended.
        var r = new Routine();
        r.owner = owner;
        r.name = name;
        r.body = body;
        r.done = false;
        r.running = false;
        active.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Component owner, string name)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.owner == owner && string.Equals(r.name, name, StringComparison.Ordinal)) End(r);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].owner == owner) End(active[i]);
        }
    }

    // The routines of one component are found in the world's list, in start order: there are few at a time.
    internal bool IsRunning(Component owner, string name)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.done && r.owner == owner && string.Equals(r.name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The routine phase: resume every routine whose wait is over.</summary>
    internal void Step()
    {
        int frame = world.Clock.Frame;
        double now = world.Clock.ScaledTime;
        int count = active.Count; // routines started during this phase wait for their own first wait
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.done || r.running || r.scheduledFrame >= frame) continue;
            if (r.waitSeconds && now + Slack < r.resumeAt) continue;
            Advance(r);
        }
        if (anyDone) Compact();
    }

    private void Advance(Routine r)
    {
        bool more;
        r.running = true;
        try
        {
            more = r.body!.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Exception(e, r.owner, $"routine \"{r.name}\"");
            more = false;
        }
        r.running = false;
        if (r.done) { Release(r); return; }
        if (!more) { End(r); Release(r); return; }
        var wait = r.body!.Current;
        r.scheduledFrame = world.Clock.Frame;
        r.waitSeconds = wait.isSeconds;
        r.resumeAt = world.Clock.ScaledTime + wait.seconds;
    }

    private void End(Routine r)
    {
        if (r.done) return;
        r.done = true;
        anyDone = true;
        if (!r.running) Release(r);
    }

    private static void Release(Routine r)
    {
        var body = r.body;
        r.body = null;
        if (body == null) return;
        try { body.Dispose(); } catch (InvalidOperationException) { }
    }

    private void Compact()
    {
        anyDone = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.done) continue;
            active[w++] = r;
        }
        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Ends every routine owned by components of objects in <paramref name="scene"/>.</summary>
    internal void EndScene(Scene scene)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.done && r.owner.GameObject.scene == scene) End(r);
        }
    }
}
