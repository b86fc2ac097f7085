/*
 * Keeps interleaved samples with the rate and channel count that turn the array's length into
 * frames and seconds.
 */
namespace Brickwork.Engine.Audio;

/// <summary>Sound as PCM: interleaved float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        // Kept by reference, not copied: later writes to the caller's array change this clip.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// Integer division drops an incomplete last frame: 5 stereo samples give 2 frames. The
    /// constructor's channel check rules out a zero divisor.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
