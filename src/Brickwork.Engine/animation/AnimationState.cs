using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Animation;

/// <summary>
/// The playback of one clip on one player (or one state of an animator): its time, speed and wrap
/// mode. Time and speed are kept across plays; a play that starts the clip anew sets the time to 0
/// (to the end when the speed is negative).
/// <para>
/// Events fire when playback crosses their time, in either direction, each once per crossing: in
/// the frame's animation phase, after the pose, in time order (a Loop clip may cross into later
/// cycles in one frame, raising the end events of one cycle before the start events of the next).
/// Events at the time a play starts from fire when the clip first moves; a frozen clip (speed 0)
/// raises nothing. Setting <see cref="Time"/> by hand raises nothing either.
/// </para>
/// </summary>
public sealed class AnimationState
{
    /// <summary>Loop clips raise the events of at most this many cycles in one frame.</summary>
    internal const int MaxCyclesPerStep = 64;

    private readonly Component? host;
    private float time;
    private float speed = 1f;
    private TrackBinding[] bindings = Array.Empty<TrackBinding>();

    internal bool playing;
    // In its player's list of started clips (see AnimationPlayer).
    internal bool running;
    // The play started at `time` and has not moved yet: events exactly there are still due.
    private bool startDue;
    // Bumped by every restart, stop and hand-set time; a pass of events ends when it changes.
    internal int generation;

    // What the last advance crossed, for the event pass of the same frame.
    private bool crossed;
    private float crossFrom, crossTo;
    private bool crossInclusive;
    private int crossGeneration;
    private bool reportedCycles;

    internal AnimationState(AnimationClip clip, string name, Component? host)
    {
        Clip = clip;
        Name = name;
        this.host = host;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    public WrapMode WrapMode { get; set; }

    /// <summary>
    /// A layered clip plays beside the player's other clips: playing it stops none of them, and
    /// playing another clip does not stop it. Kept across plays and copies. Animator states ignore it.
    /// </summary>
    public bool Layered { get; set; }

    /// <summary>True from a play until the clip ends (Once) or is stopped.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playback rate: 1 normal, 0 frozen, negative backwards. Kept across plays.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : Math.Clamp(value, -1e6f, 1e6f);
    }

    /// <summary>
    /// Seconds into the clip: 0..<see cref="Length"/> for Once (held there), wrapped into the cycle for
    /// Loop. Setting it raises no events, not even those at the new time; a playing clip shows the
    /// pose of the new time at the next animation phase, and moves on from there. Setting it at or past
    /// the end does not end a Once clip: only playback reaching the end does.
    /// </summary>
    public float Time
    {
        get => time;
        set
        {
            time = Place(float.IsNaN(value) ? 0f : value);
            startDue = false;
            generation++;
        }
    }

    /// <summary><see cref="Time"/> as a fraction of <see cref="Length"/> (0 for a clip of length 0).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    private float Place(float t)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (WrapMode == WrapMode.Once) return Math.Clamp(t, 0f, len);
        if (!float.IsFinite(t)) return 0f;
        // Within the cycle or one past it (the usual step) the remainder is exact without a division.
        float r = t >= 0f && t < len ? t : t >= len && t < 2f * len ? t - len : t % len;
        if (r < 0f) r += len;
        return r >= len ? 0f : r;
    }

    // ---- playback (called by the player or animator) ---------------------------------------

    /// <summary>Starts the clip anew: at 0, or at its end when playing backwards.</summary>
    internal void Restart()
    {
        time = speed < 0f ? Length : 0f;
        playing = true;
        startDue = true;
        generation++;
        Bind();
    }

    internal void Halt()
    {
        playing = false;
        startDue = false;
        crossed = false;
        generation++;
    }

    /// <summary>Moves time by dt × speed and notes what was crossed; false if it did not move.</summary>
    internal bool Advance(float dt)
    {
        crossed = false;
        float d = dt * speed;
        if (!playing || d == 0f || !float.IsFinite(d)) return false;
        float len = Length;
        crossFrom = time;
        crossInclusive = startDue;
        crossGeneration = generation;
        startDue = false;
        crossed = true;
        if (len <= 0f)
        {
            // Nothing to move through: the events at 0 are due once, then a Once clip is done.
            crossTo = 0f;
            if (WrapMode == WrapMode.Once) playing = false;
            return true;
        }
        float to = time + d;
        if (WrapMode == WrapMode.Once)
        {
            if (to >= len) { to = len; playing = false; }
            else if (to <= 0f) { to = 0f; playing = false; }
            crossTo = to;
            time = to;
        }
        else
        {
            crossTo = to; // unwrapped: cycles are counted from the one this step began in
            time = Place(to);
        }
        return true;
    }

    /// <summary>
    /// Raises, in time order, the events the last advance crossed: (from, to] forwards, [to, from)
    /// backwards, plus those exactly at `from` when the play started there. Stops when the clip is
    /// restarted, stopped or set by hand, or when the host goes inactive.
    /// </summary>
    internal void RaiseCrossed(AnimationSystem system)
    {
        if (!crossed) return;
        crossed = false;
        if (generation != crossGeneration) return; // restarted, stopped or set by hand since
        var ev = Clip.events;
        if (ev.Count == 0 || host == null) return;
        float len = Length;
        bool loop = WrapMode == WrapMode.Loop && len > 0f;
        float from = crossFrom, to = crossTo;
        if (to >= from)
        {
            for (int c = 0; ; c++)
            {
                float b = c * len;
                if (c > 0 && (!loop || b > to)) break;
                if (c == MaxCyclesPerStep) { ReportCycles(system); break; }
                for (int i = 0; i < ev.Count; i++)
                {
                    float u = b + ev[i].Time;
                    if (u > to) break;
                    if (u < from || (u == from && !crossInclusive)) continue;
                    if (!Raise(system, ev[i].Method)) return;
                }
            }
        }
        else
        {
            for (int c = 0; ; c--)
            {
                float b = c * len;
                if (c < 0 && (!loop || b + len < to)) break;
                if (c == -MaxCyclesPerStep) { ReportCycles(system); break; }
                for (int i = ev.Count - 1; i >= 0; i--)
                {
                    float u = b + ev[i].Time;
                    if (u < to) break;
                    if (u > from || (u == from && !crossInclusive)) continue;
                    if (!Raise(system, ev[i].Method)) return;
                }
            }
        }
    }

    private bool Raise(AnimationSystem system, string method)
    {
        system.RaiseEvent(host!, Clip, method);
        return host!.live && generation == crossGeneration;
    }

    private void ReportCycles(AnimationSystem system)
    {
        if (reportedCycles) return;
        reportedCycles = true;
        system.World.Log.Content($"Clip \"{Clip.Name}\" on '{host!.GameObject.Name}' went round more than {MaxCyclesPerStep} times in one frame; the events of the later rounds were dropped.");
    }

    // ---- pose ----------------------------------------------------------------------------------

    private struct TrackBinding
    {
        public Transform? Target;
        public IBlendShapeTarget? Shapes;
        public IColorTarget? Colors;
        public bool Reported;
    }

    /// <summary>Makes the track bindings ahead of the first play, so that playing allocates nothing.</summary>
    internal void PrepareBindings()
    {
        if (bindings.Length != Clip.tracks.Count) Array.Resize(ref bindings, Clip.tracks.Count);
    }

    /// <summary>Finds each track's target below the host (again at every start, so new children count).</summary>
    private void Bind()
    {
        if (host == null) return;
        var tracks = Clip.tracks;
        if (bindings.Length != tracks.Count) Array.Resize(ref bindings, tracks.Count);
        var root = host.Transform;
        for (int i = 0; i < tracks.Count; i++)
        {
            ref var b = ref bindings[i];
            var track = tracks[i];
            b.Target = track.Path.Length == 0 ? root : root.Find(track.Path);
            b.Shapes = null;
            b.Colors = null;
            string? problem = null;
            if (b.Target == null)
            {
                problem = $"animates \"{track.Path}\", which is not below '{host.GameObject.Name}'";
            }
            else if (track.Property == AnimatedProperty.BlendShapeWeight)
            {
                b.Shapes = b.Target.GameObject.GetComponent<IBlendShapeTarget>();
                if (b.Shapes == null) problem = $"drives a blend shape of '{b.Target.GameObject.Name}', which has none";
                else if (track.ShapeIndex >= b.Shapes.BlendShapeCount) { problem = $"drives blend shape {track.ShapeIndex} of '{b.Target.GameObject.Name}', which has {b.Shapes.BlendShapeCount}"; b.Shapes = null; }
            }
            else if (track.Property == AnimatedProperty.Color)
            {
                b.Colors = b.Target.GameObject.GetComponent<IColorTarget>();
                if (b.Colors == null) problem = $"drives the colour of '{b.Target.GameObject.Name}', which has nothing coloured";
            }
            if (problem != null)
            {
                if (track.Property != AnimatedProperty.BlendShapeWeight && track.Property != AnimatedProperty.Color) b.Target = null;
                if (!b.Reported)
                {
                    b.Reported = true;
                    host.World.Log.Content($"Clip \"{Clip.Name}\" {problem}; that track is skipped.");
                }
            }
        }
    }

    /// <summary>Applies the pose at the current time. Stops early if a callback it causes restarts or stops the clip.</summary>
    internal void Sample()
    {
        if (host == null) return;
        var tracks = Clip.tracks;
        if (bindings.Length != tracks.Count) Bind(); // tracks were added after the play began
        int gen = generation;
        float t = time;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            ref var b = ref bindings[i];
            var target = b.Target;
            if (target == null || target.GameObject.IsDestroyed) continue;
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = track.SampleVector3(t);
                    break;
                case AnimatedProperty.LocalRotation:
                    target.SetUnitLocalRotation(track.SampleRotation(t)); // keys are unit, blends normalised
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = track.SampleVector3(t);
                    break;
                case AnimatedProperty.Active:
                    // Runs the target's OnEnable / OnDisable, which may do anything.
                    target.GameObject.SetActive(track.SampleActive(t));
                    if (gen != generation || !host.live) return;
                    break;
                case AnimatedProperty.BlendShapeWeight:
                    b.Shapes?.SetBlendShapeWeight(track.ShapeIndex, track.SampleFloat(t));
                    break;
                case AnimatedProperty.Color:
                    if (b.Colors != null) b.Colors.Color = track.SampleColor(t);
                    break;
            }
        }
    }

    /// <summary>A fresh state for a copied host: same settings, not playing.</summary>
    internal AnimationState CopyFor(Component newHost) => new(Clip, Name, newHost)
    {
        WrapMode = WrapMode,
        Layered = Layered,
        speed = speed,
        time = time,
    };

    public override string ToString() => $"{Name} ({time:0.###}/{Length:0.###} s{(playing ? ", playing" : "")})";
}
