namespace Brickwork.Engine;

/// <summary>
/// Plays named clips on its object, one at a time (legacy style). <see cref="Play(string)"/> stops the
/// other clips; a clip already playing keeps its time, any other starts at 0. Each clip has an
/// <see cref="AnimationState"/> (time, speed, wrap mode) reached through <c>this[name]</c>.
/// <para>
/// When it runs: while enabled on an active object, in frame phase 9 (after the delayed calls), the
/// playing clip advances by the frame's scaled time and its pose is applied; then the events it
/// crossed call their methods on the components of this object (see <see cref="AnimationEventTable"/>).
/// When enabled, it plays <see cref="DefaultClip"/> if <see cref="PlayAutomatically"/> is set; when
/// disabled (or its object is hidden), its clip stops where it is.
/// </para>
/// Unknown clip names are content errors, logged once per name; nothing throws.
/// </summary>
public sealed class AnimationPlayer : Component, IAnimated
{
    // Not readonly: a copy made by Instantiate gets its own states (EngineAfterCopy).
    private List<AnimationState> states = new();
    private Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    private AnimationState? defaultState;
    private AnimationState? current;   // the clip playing, or the last one played
    private AnimationState? advanced;  // advanced this frame, its events not raised yet
    private AnimationState? standIn;
    private HashSet<string>? reportedNames;
    private int slot = -1;

    /// <summary>Play <see cref="DefaultClip"/> each time the player is enabled (at creation too).</summary>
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

    /// <summary>The state of the clip that is playing, or null.</summary>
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
    /// Plays the clip <paramref name="name"/> and stops the others. If it is playing already it goes on
    /// from its time; otherwise it starts at 0 (at its end if its speed is negative), and its events at
    /// that time are raised when it first moves. False for an unknown name (a content error).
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
        // The clip that stops raises nothing more, not even events it crossed this frame.
        if (current != null && current != s) current.Halt();
        current = s;
        if (!s.playing) s.Restart();
        return true;
    }

    /// <summary>Stops every clip where it is; the pose stays, and events not yet raised are dropped.</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].playing || states[i] == advanced) states[i].Halt();
        }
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

    /// <summary>True while a clip is playing.</summary>
    public bool IsPlaying() => current != null && current.playing;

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
        World.Animation.Add(this);
        if (PlayAutomatically && defaultState != null) Play(defaultState);
    }

    internal override void EngineDisable()
    {
        World.Animation.Remove(this);
        advanced = null;
        current?.Halt();
    }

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
        advanced = null;
        standIn = null;
        reportedNames = null;
        slot = -1;
    }

    void IAnimated.Advance(float dt)
    {
        advanced = null;
        var s = current;
        if (s == null || !s.playing) return;
        s.Advance(dt);
        advanced = s;
        s.Sample();
    }

    void IAnimated.RaiseEvents()
    {
        var s = advanced;
        advanced = null;
        s?.RaiseCrossed(World.Animation);
    }
}
