using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Animation;

/// <summary>
/// One property of one object driven by a clip: the object is the player's own ("" path) or a
/// descendant found by a slash path of names ("Arm/Hand"). Keys are kept in time order; before the
/// first key and after the last the track holds that key's value. Built through
/// <see cref="AnimationClip"/>'s builder methods; sampling allocates nothing.
/// </summary>
public sealed class AnimationTrack
{
    private readonly int stride;
    private float[] times;
    private float[] values;
    private KeyEasing?[] easings;
    private int count;

    internal AnimationTrack(string path, AnimatedProperty property, int shapeIndex, KeyEasing easing, int capacity)
    {
        Path = path;
        Property = property;
        ShapeIndex = shapeIndex;
        Easing = easing;
        stride = property switch
        {
            AnimatedProperty.LocalRotation or AnimatedProperty.Color => 4,
            AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale => 3,
            _ => 1,
        };
        capacity = Math.Max(capacity, 1);
        times = new float[capacity];
        values = new float[capacity * stride];
        easings = new KeyEasing?[capacity];
    }

    /// <summary>"" for the player's own object, else a slash path of child names below it.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>The blend-shape index a <see cref="AnimatedProperty.BlendShapeWeight"/> track drives.</summary>
    public int ShapeIndex { get; }

    /// <summary>The easing of keys that do not name their own.</summary>
    public KeyEasing Easing { get; }

    public int KeyCount => count;

    public float KeyTime(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return times[index];
    }

    /// <summary>The last key's time (0 without keys).</summary>
    public float EndTime => count == 0 ? 0f : times[count - 1];

    internal void Add(float time, ReadOnlySpan<float> value, KeyEasing? easing)
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be a finite number.");
        if (count == times.Length)
        {
            Array.Resize(ref times, count * 2);
            Array.Resize(ref values, count * 2 * stride);
            Array.Resize(ref easings, count * 2);
        }
        // Insert after keys at the same time, so that two keys at one time make a jump.
        int i = count;
        while (i > 0 && times[i - 1] > time) i--;
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(easings, i, easings, i + 1, count - i);
        Array.Copy(values, i * stride, values, (i + 1) * stride, (count - i) * stride);
        times[i] = time;
        easings[i] = easing;
        value.CopyTo(values.AsSpan(i * stride, stride));
        count++;
    }

    /// <summary>
    /// The segment holding <paramref name="time"/>: the key it leaves and how far (0..1, eased) it is
    /// towards the next one. Outside the keys: the end key and 0.
    /// </summary>
    private int Locate(float time, out float s)
    {
        s = 0f;
        if (!(time > times[0])) return 0; // also NaN
        if (time >= times[count - 1]) return count - 1;
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] > time) hi = mid; else lo = mid;
        }
        s = (time - times[lo]) / (times[hi] - times[lo]);
        if ((easings[lo] ?? Easing) == KeyEasing.EaseInOut) s = s * s * (3f - 2f * s);
        return lo;
    }

    private float Blend(int key, int channel, float s)
    {
        float a = values[key * stride + channel];
        if (s == 0f) return a;
        float b = values[(key + 1) * stride + channel];
        return a + (b - a) * s;
    }

    private void Expect(AnimatedProperty a, AnimatedProperty b = (AnimatedProperty)(-1))
    {
        if (Property != a && Property != b) throw new InvalidOperationException($"This track drives {Property}.");
    }

    /// <summary>A position or scale track's value at <paramref name="time"/>.</summary>
    public Vector3 EvaluateVector3(float time)
    {
        Expect(AnimatedProperty.LocalPosition, AnimatedProperty.LocalScale);
        return SampleVector3(time);
    }

    /// <summary>A rotation track's value at <paramref name="time"/> (normalised linear blend between keys).</summary>
    public Quaternion EvaluateRotation(float time)
    {
        Expect(AnimatedProperty.LocalRotation);
        return SampleRotation(time);
    }

    /// <summary>A blend-shape weight track's value at <paramref name="time"/>.</summary>
    public float EvaluateFloat(float time)
    {
        Expect(AnimatedProperty.BlendShapeWeight);
        return SampleFloat(time);
    }

    /// <summary>An active-flag track's value at <paramref name="time"/>: that of the last key at or before it.</summary>
    public bool EvaluateActive(float time)
    {
        Expect(AnimatedProperty.Active);
        return SampleActive(time);
    }

    public Color EvaluateColor(float time)
    {
        Expect(AnimatedProperty.Color);
        return SampleColor(time);
    }

    internal Vector3 SampleVector3(float time)
    {
        int k = Locate(time, out float s);
        return new Vector3(Blend(k, 0, s), Blend(k, 1, s), Blend(k, 2, s));
    }

    internal Quaternion SampleRotation(float time)
    {
        int k = Locate(time, out float s);
        int o = k * stride;
        var a = new Quaternion(values[o], values[o + 1], values[o + 2], values[o + 3]);
        if (s == 0f) return a;
        var b = new Quaternion(values[o + 4], values[o + 5], values[o + 6], values[o + 7]);
        return MathX.Nlerp(a, b, s);
    }

    internal float SampleFloat(float time)
    {
        int k = Locate(time, out float s);
        return Blend(k, 0, s);
    }

    internal bool SampleActive(float time) => values[Locate(time, out _)] != 0f;

    internal Color SampleColor(float time)
    {
        int k = Locate(time, out float s);
        return new Color(Blend(k, 0, s), Blend(k, 1, s), Blend(k, 2, s), Blend(k, 3, s));
    }
}
