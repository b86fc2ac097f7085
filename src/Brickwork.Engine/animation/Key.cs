namespace Brickwork.Engine.Animation;

/// <summary>
/// A key of a clip track: a value at a time (seconds). <see cref="Easing"/> shapes the segment that
/// leaves this key; null takes the track's easing. Tuples convert, so content can write
/// <c>(0f, start), (1.5f, end)</c>.
/// </summary>
public readonly record struct Key<T>(float Time, T Value, KeyEasing? Easing = null)
{
    public static implicit operator Key<T>((float time, T value) key) => new(key.time, key.value);

    public static implicit operator Key<T>((float time, T value, KeyEasing easing) key) => new(key.time, key.value, key.easing);
}
