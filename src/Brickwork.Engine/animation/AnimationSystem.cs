using System.Runtime.CompilerServices;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Animation;

/// <summary>
/// Advances the world's animation players and animators in frame phase 9, in two passes: first every
/// one advances by the frame's scaled time and applies its pose, then every one raises the events its
/// clip crossed, in time order. Animators take part while they are enabled on an active object, players
/// while they are and have a clip to move or whose events are still to be raised. A clip started during the event pass (from an event method) first moves in the next frame.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World world;
    private readonly List<IAnimated?> items = new(256); // room for a level: showing objects in play does not grow it
    private bool holes;
    private HashSet<(AnimationClip, string)>? reportedEvents;
    // Each component's event table, made the first time it is asked for; a copy of an object makes its
    // own (its methods are bound to it), and a component that is gone takes its table with it.
    private readonly ConditionalWeakTable<Component, AnimationEventTable> eventTables = new();

    internal AnimationSystem(World world)
    {
        this.world = world;
        // Reports name the clips of one scene; a new scene reports afresh and keeps no old clip alive.
        world.SceneLoaded += _ => reportedEvents?.Clear();
    }

    internal World World => world;

    /// <summary>Players and animators taking part now (players only while a clip of theirs runs).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < items.Count; i++) if (items[i] != null) n++;
            return n;
        }
    }

    internal void Add(IAnimated a)
    {
        if (a.AnimationSlot >= 0) return;
        a.AnimationSlot = items.Count;
        items.Add(a);
    }

    internal void Remove(IAnimated a)
    {
        int i = a.AnimationSlot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], a)) return;
        // A hole, so that a pass in progress neither skips nor repeats anyone; closed at the next step.
        items[i] = null;
        a.AnimationSlot = -1;
        holes = true;
    }

    internal void Step()
    {
        Compact();
        float dt = world.Clock.DeltaTime;
        // Those added during the passes (an object shown by a track or an event) wait for the next frame.
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (a == null) continue;
            try { a.Advance(dt); }
            catch (Exception e) { world.Log.Exception(e, a as Component, "animation"); }
        }
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (a == null) continue;
            try { a.RaiseEvents(); }
            catch (Exception e) { world.Log.Exception(e, a as Component, "animation events"); }
        }
    }

    private void Compact()
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a == null) continue;
            a.AnimationSlot = w;
            items[w++] = a;
        }
        items.RemoveRange(w, items.Count - w);
    }

    /// <summary>
    /// Calls <paramref name="method"/> on every component of the host's object that lists it, in
    /// component order, until the host goes inactive. Exceptions are logged and the rest go on.
    /// </summary>
    internal void RaiseEvent(Component host, AnimationClip clip, string method)
    {
        var comps = host.owner.components;
        bool taken = false;
        int n = comps.Count; // components added by a handler do not get this event
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEvents c) continue;
            Action? call;
            try
            {
                if (!EventsOf(c).TryGet(method, out call)) continue;
            }
            catch (Exception e)
            {
                world.Log.Exception(e, comps[i], "RegisterAnimationEvents");
                continue;
            }
            taken = true;
            try { call(); }
            catch (Exception e) { world.Log.Exception(e, comps[i], "animation event \"" + method + "\""); }
            if (!host.live) return;
        }
        if (!taken) ReportUnhandled(host, clip, method);
    }

    /// <summary>The component's event table, asked of it the first time (the scene build asks for the tables of animated objects).</summary>
    internal AnimationEventTable EventsOf(IAnimationEvents c)
    {
        var key = (Component)c;
        if (eventTables.TryGetValue(key, out var table)) return table;
        table = new AnimationEventTable();
        eventTables.Add(key, table); // kept even when the component's listing throws part way
        c.RegisterAnimationEvents(table);
        return table;
    }

    private void ReportUnhandled(Component host, AnimationClip clip, string method)
    {
        reportedEvents ??= new HashSet<(AnimationClip, string)>();
        if (!reportedEvents.Add((clip, method))) return;
        world.Log.Content($"Animation event \"{method}\" of clip \"{clip.Name}\" reached '{host.GameObject.Name}', where no component takes it.");
    }
}
