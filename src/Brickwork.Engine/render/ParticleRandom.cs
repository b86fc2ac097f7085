namespace Brickwork.Engine.Render;

/// <summary>A small seeded generator (SplitMix64): an effect's particles depend on its seed only.</summary>
internal struct ParticleRandom
{
    private ulong state;

    public ParticleRandom(int seed) => state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed;

    private ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Value() * 2f - 1f;

    public int Below(int n) => n <= 1 ? 0 : (int)((Next() >> 33) % (ulong)n);
}
