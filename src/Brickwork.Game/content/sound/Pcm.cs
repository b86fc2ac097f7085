namespace Brickwork.Game.Content.Sound;

/// <summary>Finishing steps shared by every clip: levels, offsets and fades.</summary>
internal static class Pcm
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Scales so the largest excursion sits at <paramref name="peak"/>; silence stays silent.</summary>
    public static void NormalisePeak(float[] samples, float peak)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = Math.Max(max, Math.Abs(samples[i]));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Takes the mean out of a loop. A constant shift keeps a loop's seam intact, which a filter run
    /// over the finished loop would not.
    /// </summary>
    public static void RemoveMean(float[] samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// <summary>Second-order high-pass for one-shots: thuds and glides leave a slow offset behind.</summary>
    public static void HighPass(float[] samples, double cutoff)
    {
        var filter = new Svf();
        filter.Set(Rate, cutoff, 0.7071);
        for (int i = 0; i < samples.Length; i++)
        {
            filter.Process(samples[i]);
            samples[i] = (float)filter.High;
        }
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static void Fade(float[] samples, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Samples(inSeconds), samples.Length / 2);
        int fadeOut = Math.Min(Samples(outSeconds), samples.Length / 2);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
    }

    /// <summary>Adds into a loop buffer, wrapping past the end, so a tail that crosses the seam lands at the start.</summary>
    public static void AddWrapped(float[] loop, int index, double value)
    {
        int n = loop.Length;
        index %= n;
        if (index < 0) index += n;
        loop[index] += (float)value;
    }

    /// <summary>Adds into a loop (wrapping) or a one-shot (dropping what falls past the end).</summary>
    public static void Add(float[] target, int index, double value, bool wrap)
    {
        if (wrap) AddWrapped(target, index, value);
        else if ((uint)index < (uint)target.Length) target[index] += (float)value;
    }

    /// <summary>Smooth S-shaped rise from 0 to 1 over <paramref name="seconds"/> (no trigonometry: it runs per sample).</summary>
    public static double Attack(double t, double seconds)
    {
        if (t >= seconds) return 1.0;
        if (t <= 0) return 0.0;
        double x = t / seconds;
        return x * x * (3.0 - 2.0 * x);
    }
}
