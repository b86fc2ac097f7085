using System.Numerics;
using Brickwork.Engine.Render;

namespace Brickwork.Engine.Animation;

/// <summary>
/// A named piece of animation: a length in seconds, what happens at the end (<see cref="WrapMode"/>),
/// tracks that drive properties of the playing object or its descendants, and events (time → method
/// name) kept in time order. Content builds clips once with the chained builder methods:
/// <code>
/// new AnimationClip("MoveToWall0", 1.2f)
///     .Position("", KeyEasing.EaseInOut, (0f, start), (1.2f, end))
///     .Active("Puff", (0f, false), (1.1f, true))
///     .Event(1.2f, "MasterokEndMoveToWall");
/// </code>
/// A clip can be shared by many players; it holds no playback state.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();

    /// <param name="name">The name players know the clip by (exact, case-sensitive).</param>
    /// <param name="length">Seconds, 0 or more.</param>
    /// <param name="wrapMode">What the clip does at its end.</param>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>The wrap mode new players' states of this clip start with.</summary>
    public WrapMode WrapMode { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The events in time order (events at one time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>
    /// Adds an event calling <paramref name="method"/> at <paramref name="time"/> seconds. Times are
    /// held to 0..<see cref="Length"/>, so an end event computed with a rounding error still fires.
    /// </summary>
    public AnimationClip Event(float time, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time must be a number.");
        time = Math.Clamp(time, 0f, Length);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, method));
        return this;
    }

    public AnimationClip Position(string path, params Key<Vector3>[] keys) => Position(path, KeyEasing.Linear, keys);

    public AnimationClip Position(string path, KeyEasing easing, params Key<Vector3>[] keys)
    {
        var t = NewTrack(path, AnimatedProperty.LocalPosition, 0, easing, keys.Length);
        Span<float> v = stackalloc float[3];
        foreach (var k in keys)
        {
            v[0] = k.Value.X; v[1] = k.Value.Y; v[2] = k.Value.Z;
            t.Add(k.Time, v, k.Easing);
        }
        return Commit(t);
    }

    public AnimationClip Rotation(string path, params Key<Quaternion>[] keys) => Rotation(path, KeyEasing.Linear, keys);

    /// <summary>Rotation keys; each is normalised, and the blend takes the shorter way between keys.</summary>
    public AnimationClip Rotation(string path, KeyEasing easing, params Key<Quaternion>[] keys)
    {
        var t = NewTrack(path, AnimatedProperty.LocalRotation, 0, easing, keys.Length);
        Span<float> v = stackalloc float[4];
        foreach (var k in keys)
        {
            var q = k.Value;
            if (!(q.LengthSquared() > 1e-12f)) throw new ArgumentException($"Rotation key at {k.Time} s of clip \"{Name}\" is not a rotation.", nameof(keys));
            q = Quaternion.Normalize(q);
            v[0] = q.X; v[1] = q.Y; v[2] = q.Z; v[3] = q.W;
            t.Add(k.Time, v, k.Easing);
        }
        return Commit(t);
    }

    public AnimationClip Scale(string path, params Key<Vector3>[] keys) => Scale(path, KeyEasing.Linear, keys);

    public AnimationClip Scale(string path, KeyEasing easing, params Key<Vector3>[] keys)
    {
        var t = NewTrack(path, AnimatedProperty.LocalScale, 0, easing, keys.Length);
        Span<float> v = stackalloc float[3];
        foreach (var k in keys)
        {
            v[0] = k.Value.X; v[1] = k.Value.Y; v[2] = k.Value.Z;
            t.Add(k.Time, v, k.Easing);
        }
        return Commit(t);
    }

    /// <summary>The target's active flag, switched at each key (it holds between keys).</summary>
    public AnimationClip Active(string path, params Key<bool>[] keys)
    {
        var t = NewTrack(path, AnimatedProperty.Active, 0, KeyEasing.Linear, keys.Length);
        Span<float> v = stackalloc float[1];
        foreach (var k in keys)
        {
            v[0] = k.Value ? 1f : 0f;
            t.Add(k.Time, v, null);
        }
        return Commit(t);
    }

    public AnimationClip BlendShape(string path, int shapeIndex, params Key<float>[] keys) => BlendShape(path, shapeIndex, KeyEasing.Linear, keys);

    /// <summary>Weight (0..100) of shape <paramref name="shapeIndex"/> of the target's <see cref="IBlendShapeTarget"/>.</summary>
    public AnimationClip BlendShape(string path, int shapeIndex, KeyEasing easing, params Key<float>[] keys)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shapeIndex);
        var t = NewTrack(path, AnimatedProperty.BlendShapeWeight, shapeIndex, easing, keys.Length);
        Span<float> v = stackalloc float[1];
        foreach (var k in keys)
        {
            v[0] = k.Value;
            t.Add(k.Time, v, k.Easing);
        }
        return Commit(t);
    }

    public AnimationClip Color(string path, params Key<Color>[] keys) => Color(path, KeyEasing.Linear, keys);

    /// <summary>The colour of the target's <see cref="IColorTarget"/>, blended channel by channel.</summary>
    public AnimationClip Color(string path, KeyEasing easing, params Key<Color>[] keys)
    {
        var t = NewTrack(path, AnimatedProperty.Color, 0, easing, keys.Length);
        Span<float> v = stackalloc float[4];
        foreach (var k in keys)
        {
            v[0] = k.Value.R; v[1] = k.Value.G; v[2] = k.Value.B; v[3] = k.Value.A;
            t.Add(k.Time, v, k.Easing);
        }
        return Commit(t);
    }

    private AnimationTrack NewTrack(string path, AnimatedProperty property, int shapeIndex, KeyEasing easing, int keyCount)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keyCount == 0) throw new ArgumentException($"A track of clip \"{Name}\" needs at least one key.");
        return new AnimationTrack(path, property, shapeIndex, easing, keyCount);
    }

    // A track joins the clip only once all its keys were accepted.
    private AnimationClip Commit(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public override string ToString() => Name;
}
