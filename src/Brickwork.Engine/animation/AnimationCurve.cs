namespace Brickwork.Engine.Animation;

/// <summary>
/// A float function of time made of keys joined by cubic Hermite segments (each shaped by the left
/// key's out-slope and the right key's in-slope), constant before the first key and after the last.
/// Content code builds curves once; <see cref="Evaluate"/> allocates nothing and may be called every
/// frame.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    /// <summary>A curve through <paramref name="keys"/>, put in time order (keys at equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = new Keyframe[Math.Max(keys.Length, 2)];
        for (int i = 0; i < keys.Length; i++) AddKey(keys[i]);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat (a smoothstep).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v1));
        return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    /// <summary>The value <paramref name="value"/> from t0 to t1 (and, as every curve, beyond).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => t0 == t1 ? new AnimationCurve(new Keyframe(t0, value)) : new AnimationCurve(new Keyframe(t0, value), new Keyframe(t1, value));

    public int KeyCount => count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return keys[index];
        }
    }

    /// <summary>Adds a key in time order, after any keys at the same time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentOutOfRangeException(nameof(key), key.Time, "A key's time must be a finite number.");
        if (count == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        int i = count;
        while (i > 0 && keys[i - 1].Time > key.Time)
        {
            keys[i] = keys[i - 1];
            i--;
        }
        keys[i] = key;
        count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value; // also NaN
        if (time >= keys[count - 1].Time) return keys[count - 1].Value;

        // The segment [k0, k1) holding time: k1 is the first key later than time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > time) hi = mid; else lo = mid;
        }
        var k0 = keys[lo];
        var k1 = keys[hi];
        float dt = k1.Time - k0.Time;
        float m0 = k0.OutTangent, m1 = k1.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return k0.Value;

        float s = (time - k0.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * m0 + h01 * k1.Value + h11 * dt * m1;
    }
}
