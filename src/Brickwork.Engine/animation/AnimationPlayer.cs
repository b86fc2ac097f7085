using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Animation;

/// <summary>
/// Plays named clips on its object (legacy style). <see cref="Play(string)"/> stops the other clips;
/// a clip already playing keeps its time, any other starts at 0. Each clip has an
/// <see cref="AnimationState"/> (time, speed, wrap mode) reached through <c>this[name]</c>.
/// <para>
/// Layered clips (<see cref="AnimationState.Layered"/>, <see cref="AddLayeredClip"/>) play beside the
/// others: playing one stops nothing, and playing any other clip does not stop it. Each keeps its own
/// time and raises its own events, so clips that overlap (one mortar drop after another on the same
/// holder) all reach their end events. Only <see cref="Stop()"/>, <see cref="Stop(string)"/> and
/// disabling the player stop a layered clip early. Where layered clips drive the same property, the
/// one started last wins.
/// </para>
/// <para>
/// When it runs: while enabled on an active object and a clip plays (a player with nothing to play
/// costs the frame nothing), in frame phase 9 (after the delayed calls), the playing clips advance by the frame's scaled time and their poses are applied, in the order they
/// were started; then the events each crossed call their methods on the components of this object
/// (see <see cref="AnimationEventTable"/>). Each time it is enabled (at creation, on every later
/// enable, and on a copy made by Instantiate), it plays <see cref="DefaultClip"/> if
/// <see cref="PlayAutomatically"/> is set; when disabled (or its object is hidden), every clip stops
/// where it is.
/// </para>
/// Unknown clip names are content errors, logged once per name; nothing throws.
/// </summary>
public sealed partial class AnimationPlayer : Component, IAnimated
{
    // Not readonly: a copy made by Instantiate gets its own states (EngineAfterCopy).
    private List<AnimationState> states = new();
    private Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    private AnimationState? defaultState;
    private AnimationState? current;   // the clip played last
    // The clips started and not yet seen stopped, in the order they were started. Stopped ones leave
    // at the next advance, so that those which ended this frame still raise their events.
    private List<AnimationState> running = new();
    private AnimationState? standIn;
    private HashSet<string>? reportedNames;
    private int slot = -1;

    /// <summary>
    /// Play <see cref="DefaultClip"/> each time the player is enabled (at creation too). Content sets it
    /// per player; clear it for a default clip that only plays when the game calls <see cref="Play()"/>.
    /// </summary>
    public bool PlayAutomatically = true;

    int IAnimated.AnimationSlot { get => slot; set => slot = value; }

    /// <summary>The clip <see cref="Play()"/> plays; setting it adds the clip if it is not there yet.</summary>
    public AnimationClip? DefaultClip
    {
        get => defaultState?.Clip;
        set
        {
            if (value == null) { defaultState = null; return; }
            if (!byName.TryGetValue(value.Name, out var s) || s.Clip != value) s = AddState(value, value.Name);
            defaultState = s;
        }
    }

    /// <summary>The states of every clip, in the order the clips were added.</summary>
    public IReadOnlyList<AnimationState> States => states;

    /// <summary>Adds <paramref name="clip"/> under its own name (replacing a clip of that name).</summary>
    public AnimationPlayer AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (replacing a clip of that name).</summary>
    public AnimationPlayer AddClip(AnimationClip clip, string name)
    {
        AddState(clip, name);
        return this;
    }

    /// <summary>Adds <paramref name="clip"/> under its own name as a layered clip (see <see cref="AnimationState.Layered"/>).</summary>
    public AnimationPlayer AddLayeredClip(AnimationClip clip)
    {
        AddState(clip, clip.Name).Layered = true;
        return this;
    }

    private AnimationState AddState(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        var s = new AnimationState(clip, name, this);
        if (byName.TryGetValue(name, out var old))
        {
            old.Halt();
            states[states.IndexOf(old)] = s;
            if (current == old) current = null;
            if (defaultState == old) defaultState = s;
        }
        else
        {
            states.Add(s);
        }
        byName[name] = s;
        return s;
    }

    public bool HasClip(string name) => name != null && byName.ContainsKey(name);

    /// <summary>
    /// The state of the clip called <paramref name="name"/>. An unknown name is a content error: the
    /// answer is then a stand-in that belongs to no player, so writes to it change nothing.
    /// </summary>
    public AnimationState this[string name]
    {
        get
        {
            if (name != null && byName.TryGetValue(name, out var s)) return s;
            ReportUnknown(name);
            return standIn ??= new AnimationState(new AnimationClip("(none)", 0f), "(none)", null);
        }
    }

    /// <summary>The state of the clip played last, while it plays; null otherwise.</summary>
    public AnimationState? Playing => current != null && current.playing ? current : null;

    /// <summary>Plays the default clip; false (and a content error) if there is none.</summary>
    public bool Play()
    {
        if (defaultState == null)
        {
            ContentError($"The animation player on '{ObjectName}' has no default clip to play.");
            return false;
        }
        return Play(defaultState);
    }

    /// <summary>
    /// Plays the clip <paramref name="name"/> and stops the others (a layered clip stops none, and is
    /// stopped by none). If it is playing already it goes on from its time; otherwise it starts at 0
    /// (at its end if its speed is negative), and its events at that time are raised when it first
    /// moves. False for an unknown name (a content error).
    /// </summary>
    public bool Play(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var s))
        {
            ReportUnknown(name);
            return false;
        }
        return Play(s);
    }

    private bool Play(AnimationState s)
    {
        if (!s.Layered)
        {
            // A clip that stops raises nothing more, not even events it crossed this frame.
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r != s && !r.Layered) r.Halt();
            }
        }
        current = s;
        if (!s.playing) s.Restart();
        if (!s.running)
        {
            s.running = true;
            running.Add(s);
        }
        // Only a player with clips to move takes part in the frame; one not on screen yet joins when enabled.
        if (live) World.Animation.Add(this);
        return true;
    }

    /// <summary>Stops every clip where it is; the pose stays, and events not yet raised are dropped.</summary>
    public void Stop()
    {
        for (int i = 0; i < running.Count; i++) running[i].Halt();
    }

    /// <summary>Stops the clip <paramref name="name"/> where it is (a content error if unknown).</summary>
    public void Stop(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var s))
        {
            ReportUnknown(name);
            return;
        }
        s.Halt();
    }

    /// <summary>True while any clip is playing, layered ones included.</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].playing) return true;
        }
        return false;
    }

    /// <summary>True while the clip <paramref name="name"/> is playing (false, and a content error, if unknown).</summary>
    public bool IsPlaying(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var s))
        {
            ReportUnknown(name);
            return false;
        }
        return s.playing;
    }

    private void ReportUnknown(string? name)
    {
        reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reportedNames.Add(name ?? "")) return;
        ContentError($"The animation player on '{ObjectName}' has no clip named \"{name}\".");
    }

    private string ObjectName => owner != null ? owner.Name : "?";

    // Before the player is on an object, the log of the world being built takes it.
    private void ContentError(string message)
    {
        if (owner != null) owner.World.Log.Content(message);
        else Log.Content(message);
    }

    // ---- engine hooks ----------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        if (PlayAutomatically && defaultState != null) Play(defaultState);
        else if (running.Count > 0) World.Animation.Add(this);
    }

    internal override void EngineDisable()
    {
        World.Animation.Remove(this);
        Stop();
    }

    // Every clip may run at once and each binds its tracks when it plays: both are sized before play.
    internal override void EngineSceneBuilt() => Prepare();

    private void Prepare()
    {
        if (running.Capacity < states.Count) running.Capacity = states.Count;
        for (int i = 0; i < states.Count; i++) states[i].PrepareBindings();
    }

    // A copy's clip states are its own objects, made after the copy.
    internal override bool EngineRefreshable => false;

    internal override void EngineAfterCopy()
    {
        // The field copy shares the original's states; give the copy its own, bound to itself.
        var old = states;
        states = new List<AnimationState>(old.Count);
        byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        var oldDefault = defaultState;
        defaultState = null;
        for (int i = 0; i < old.Count; i++)
        {
            var s = old[i].CopyFor(this);
            states.Add(s);
            byName[s.Name] = s;
            if (old[i] == oldDefault) defaultState = s;
        }
        current = null;
        running = new List<AnimationState>();
        standIn = null;
        reportedNames = null;
        slot = -1;
        Prepare();
    }

    void IAnimated.Advance(float dt)
    {
        // Let go of the clips that stopped since the last advance (their events were raised then).
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.playing) running[w++] = r;
            else r.running = false;
        }
        running.RemoveRange(w, running.Count - w);
        // Nothing left to move or to raise: the player leaves the frame until a clip is played again.
        if (running.Count == 0)
        {
            World.Animation.Remove(this);
            return;
        }
        // A clip started by a callback of this pass (a track showing an object) first moves next frame.
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var s = running[i];
            if (!s.playing) continue;
            s.Advance(dt);
            s.Sample();
        }
    }

    void IAnimated.RaiseEvents()
    {
        // Clips added by an event method wait for the next frame; a stopped or restarted one raises nothing.
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++) running[i].RaiseCrossed(World.Animation);
    }
}
