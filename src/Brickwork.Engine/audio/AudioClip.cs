namespace Brickwork.Engine.Audio;

/// <summary>
/// Sound as PCM: interleaved 16-bit samples at a sample rate (what the sound device plays, at half the
/// memory of floats; a step of 1/32767 lies some 90 dB under the loudest sample).
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale: the 16-bit value of a sample of 1.</summary>
    public const float FullScale = 32767f;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip of float samples in −1..1, each rounded to the nearest 16-bit step (see <see cref="ToPcm16(float)"/>).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, ToPcm16(samples ?? throw new ArgumentNullException(nameof(samples))), sampleRate, channels)
    {
    }

    public string Name { get; }

    /// <summary>The samples, interleaved by channel; <see cref="FullScale"/> is a level of 1.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// Integer division drops an incomplete last frame: 5 stereo samples give 2 frames. The
    /// constructor's channel check rules out a zero divisor.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Rounds to the nearest 16-bit step (halves away from zero); out-of-range values are clamped and NaN becomes silence.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        float clamped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clamped * FullScale, MidpointRounding.AwayFromZero);
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
