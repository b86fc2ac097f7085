using System.Diagnostics;

namespace Brickwork.Engine.Storage;

/// <summary>
/// The game's one random generator: PCG32 (XSH-RR, 64-bit state), integer-only, so a seed gives the
/// same sequence on every platform. Seeded by the host (<c>--seed</c>), else from the clock.
/// Not for secrets: ids use the system's cryptographic generator.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;

    /// <summary>The stream the game uses; any value selects a different, independent sequence.</summary>
    public const ulong DefaultStream = 0x5EED_B51C_0C0AUL;

    private ulong state;
    private readonly ulong increment;

    /// <summary>A generator whose sequence is fixed by <paramref name="seed"/> and <paramref name="stream"/>.</summary>
    public RandomSource(ulong seed, ulong stream = DefaultStream)
    {
        Seed = seed;
        Stream = stream;
        // The reference seeding, so known output tables check this implementation.
        increment = (stream << 1) | 1UL;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    /// <summary>The seed this generator started from (what a recording keeps to replay the run).</summary>
    public ulong Seed { get; }

    public ulong Stream { get; }

    /// <summary>A seed from the high-resolution clock and the wall clock, different at each launch.</summary>
    public static ulong ClockSeed() => (ulong)Stopwatch.GetTimestamp() * 0x9E3779B97F4A7C15UL ^ (ulong)DateTime.UtcNow.Ticks;

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>
    /// A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>), every value equally
    /// likely (no modulo bias); <paramref name="min"/> itself when the range is empty (min ≥ max).
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        if (min >= maxExclusive) return min;
        uint range = unchecked((uint)(maxExclusive - min));
        // Lemire's multiply-shift, rejecting the few low products that would favour some values.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return unchecked(min + (int)(uint)(m >> 32));
    }

    /// <summary>
    /// A number between <paramref name="min"/> and <paramref name="max"/> (either order, both
    /// included: float rounding may reach the upper end); <paramref name="min"/> when they are equal.
    /// </summary>
    public float Range(float min, float max)
    {
        // In double so that a span wider than float's range does not overflow.
        return (float)(min + ((double)max - min) * Value);
    }

    /// <summary>A number in [0, 1): 24 random bits, every float step equally likely.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);
}
