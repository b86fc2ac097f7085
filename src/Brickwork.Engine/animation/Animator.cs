using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Animation;

/// <summary>
/// A state machine of clips: named states (each a clip with its own speed and loop flag), and
/// transitions to a state, taken when a trigger is set (from one state, or from any state) or when a
/// state's clip ends. There is no blending: a transition starts its target at 0 at once.
/// <para>
/// When it runs: while enabled on an active object, in frame phase 9. First a set trigger takes the
/// first transition (in the order they were added) that leaves the current state or any state — the
/// trigger is used up, and a transition to the current state restarts it; a trigger that no such
/// transition takes stays set until one does or <see cref="ResetTrigger"/> clears it. Then the current
/// state advances and its pose is applied. After every player and animator has done so, the events
/// its clip crossed are raised on the components of this object, and a state that ended by itself
/// (no event method played, stopped or moved it) takes its end transition, if it has one; the next
/// state moves from the next frame. Each time it is enabled it clears its triggers and starts <see cref="DefaultState"/>.
/// </para>
/// Unknown state and trigger names are content errors, logged once per name; nothing throws.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    private struct Transition
    {
        public int Trigger; // -1: taken when From ends
        public AnimationState? From; // null: from any state
        public AnimationState To;
    }

    // Not readonly: a copy made by Instantiate gets its own states (EngineAfterCopy).
    private List<AnimationState> states = new();
    private Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    private List<Transition> transitions = new();
    private Dictionary<string, int> triggerIds = new(StringComparer.Ordinal);
    private List<bool> triggers = new();
    private int triggersSet;
    private AnimationState? current;
    private AnimationState? advanced;
    private int advancedGeneration;
    private HashSet<string>? reportedStates;
    private HashSet<string>? reportedTriggers;
    private int slot = -1;

    int IAnimated.AnimationSlot { get => slot; set => slot = value; }

    /// <summary>The state started when the animator is enabled; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state playing (or last played), or null before the first.</summary>
    public AnimationState? CurrentState => current;

    public string? CurrentStateName => current?.Name;

    public bool IsInState(string name) => current != null && string.Equals(current.Name, name, StringComparison.Ordinal);

    /// <summary>Adds a state playing <paramref name="clip"/>; <paramref name="loop"/> null keeps the clip's wrap mode.</summary>
    public Animator AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (byName.ContainsKey(name)) throw new ArgumentException($"The animator already has a state named \"{name}\".", nameof(name));
        var s = new AnimationState(clip, name, this) { Speed = speed };
        if (loop.HasValue) s.WrapMode = loop.Value ? WrapMode.Loop : WrapMode.Once;
        states.Add(s);
        byName[name] = s;
        DefaultState ??= name;
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> while in <paramref name="from"/> goes to <paramref name="to"/>.</summary>
    public Animator AddTransition(string trigger, string from, string to)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var f = Known(from);
        var t = Known(to);
        if (f != null && t != null) transitions.Add(new Transition { Trigger = TriggerId(trigger), From = f, To = t });
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> in any state (<paramref name="to"/> included) goes to <paramref name="to"/>.</summary>
    public Animator AddTransitionFromAnyState(string trigger, string to)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var t = Known(to);
        if (t != null) transitions.Add(new Transition { Trigger = TriggerId(trigger), From = null, To = t });
        return this;
    }

    /// <summary>When the clip of <paramref name="from"/> ends (a state that does not loop), go to <paramref name="to"/>.</summary>
    public Animator AddExitTransition(string from, string to)
    {
        var f = Known(from);
        var t = Known(to);
        if (f != null && t != null) transitions.Add(new Transition { Trigger = -1, From = f, To = t });
        return this;
    }

    private int TriggerId(string trigger)
    {
        if (triggerIds.TryGetValue(trigger, out int id)) return id;
        id = triggers.Count;
        triggers.Add(false);
        triggerIds[trigger] = id;
        return id;
    }

    private AnimationState? Known(string? name)
    {
        if (name != null && byName.TryGetValue(name, out var s)) return s;
        Report("state", name);
        return null;
    }

    /// <summary>
    /// Goes to the state <paramref name="state"/> now, starting it at 0; a state that is playing
    /// already goes on from its time. Its pose follows in the next animation phase.
    /// </summary>
    public void Play(string state)
    {
        var s = Known(state);
        if (s == null) return;
        if (current == s && s.playing) return;
        Switch(s);
    }

    /// <summary>Sets the trigger <paramref name="name"/>; the next animation phase may take a transition with it.</summary>
    public void SetTrigger(string name)
    {
        if (name == null || !triggerIds.TryGetValue(name, out int id))
        {
            Report("trigger", name);
            return;
        }
        if (triggers[id]) return;
        triggers[id] = true;
        triggersSet++;
    }

    /// <summary>Clears the trigger <paramref name="name"/> if it is set.</summary>
    public void ResetTrigger(string name)
    {
        if (name == null || !triggerIds.TryGetValue(name, out int id))
        {
            Report("trigger", name);
            return;
        }
        if (!triggers[id]) return;
        triggers[id] = false;
        triggersSet--;
    }

    /// <summary>Whether the trigger <paramref name="name"/> is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => name != null && triggerIds.TryGetValue(name, out int id) && triggers[id];

    private void Switch(AnimationState s)
    {
        // The state left raises nothing more, not even events it crossed this frame.
        if (current != null && current != s) current.Halt();
        current = s;
        s.Restart();
    }

    private void ClearTriggers()
    {
        for (int i = 0; i < triggers.Count; i++) triggers[i] = false;
        triggersSet = 0;
    }

    private void Report(string kind, string? name)
    {
        ref var reported = ref kind == "trigger" ? ref reportedTriggers : ref reportedStates;
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reported.Add(name ?? "")) return;
        string message = $"The animator on '{(owner != null ? owner.Name : "?")}' has no {kind} named \"{name}\".";
        if (owner != null) owner.World.Log.Content(message);
        else Log.Content(message);
    }

    // ---- engine hooks ----------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        World.Animation.Add(this);
        ClearTriggers();
        if (DefaultState == null) return;
        var s = Known(DefaultState);
        if (s != null) Switch(s);
    }

    internal override void EngineDisable()
    {
        World.Animation.Remove(this);
        advanced = null;
        current?.Halt();
    }

    // Each state binds its tracks when it plays: the bindings are made before play.
    internal override void EngineSceneBuilt() => PrepareBindings();

    private void PrepareBindings()
    {
        for (int i = 0; i < states.Count; i++) states[i].PrepareBindings();
    }

    // A copy's states and transitions are its own objects, made after the copy.
    internal override bool EngineRefreshable => false;

    internal override void EngineAfterCopy()
    {
        // The field copy shares the original's states; give the copy its own, and point the
        // transitions at them.
        var map = new Dictionary<AnimationState, AnimationState>(ReferenceEqualityComparer.Instance);
        var old = states;
        states = new List<AnimationState>(old.Count);
        byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        for (int i = 0; i < old.Count; i++)
        {
            var s = old[i].CopyFor(this);
            map[old[i]] = s;
            states.Add(s);
            byName[s.Name] = s;
        }
        var oldTransitions = transitions;
        transitions = new List<Transition>(oldTransitions.Count);
        for (int i = 0; i < oldTransitions.Count; i++)
        {
            var t = oldTransitions[i];
            transitions.Add(new Transition { Trigger = t.Trigger, From = t.From == null ? null : map[t.From], To = map[t.To] });
        }
        triggers = new List<bool>(triggers);
        current = null;
        advanced = null;
        reportedStates = null;
        reportedTriggers = null;
        slot = -1;
        PrepareBindings();
    }

    void IAnimated.Advance(float dt)
    {
        advanced = null;
        if (current == null) return;
        if (triggersSet > 0) TakeTriggeredTransition();
        var s = current;
        if (!s.playing) return;
        s.Advance(dt);
        advanced = s;
        advancedGeneration = s.generation;
        s.Sample();
    }

    private void TakeTriggeredTransition()
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Trigger < 0 || !triggers[t.Trigger]) continue;
            if (t.From != null && t.From != current) continue;
            triggers[t.Trigger] = false;
            triggersSet--;
            Switch(t.To);
            return;
        }
    }

    void IAnimated.RaiseEvents()
    {
        var s = advanced;
        advanced = null;
        if (s == null) return;
        s.RaiseCrossed(World.Animation);
        // Ended by itself, and no event method played, stopped or moved it: follow its end transition.
        if (current != s || s.playing || s.generation != advancedGeneration || !live) return;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Trigger < 0 && t.From == s)
            {
                Switch(t.To);
                return;
            }
        }
    }
}
