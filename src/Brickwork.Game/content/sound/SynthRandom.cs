namespace Brickwork.Game.Content.Sound;

/// <summary>
/// The synthesiser's own generator (SplitMix64), so a clip is the same bytes on every run and every
/// runtime version; System.Random's sequence is not promised across versions.
/// </summary>
internal struct SynthRandom
{
    private ulong state;

    public SynthRandom(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => Unit() * 2.0 - 1.0;

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * Unit();

    /// <summary>Log-uniform in [min, max): even spread over octaves, as pitches are heard.</summary>
    public double LogRange(double min, double max) => min * Math.Pow(max / min, Unit());

    /// <summary>Roughly normal (sum of four uniforms), unit variance; cheap and bounded.</summary>
    public double Gauss() => (Unit() + Unit() + Unit() + Unit() - 2.0) * 1.7320508075688772;

    /// <summary>A buffer of white noise in -1..1.</summary>
    public float[] WhiteNoise(int length)
    {
        var noise = new float[length];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)Signed();
        return noise;
    }
}
