/*
 * Turns a clip's samples into numbers the sound tests can set limits on. Floats gives the levels,
 * from which the time-domain measures are taken directly; Spectrum averages windowed transforms of
 * them, and Centroid, DominantFrequency and BandShare read its result. Those three turn bins into
 * Hz from the frame size, so they must be given the same size as Spectrum was. All frequencies
 * assume clips at the fixed Rate.
 */
using System.Numerics;
using Brickwork.Engine.Audio;

namespace Brickwork.Game.Tests.Sound;

/// <summary>Measurements the sound tests make on PCM: levels, steps, spectra.</summary>
internal static class Signal
{
    public const int Rate = 44100;

    /// <summary>The clip's 16-bit samples as levels in −1..1.</summary>
    public static float[] Floats(AudioClip clip)
    {
        var pcm = clip.Samples;
        var levels = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) levels[i] = pcm[i] / AudioClip.FullScale;
        return levels;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += (double)x * x;
        // An empty span counts as silence and avoids 0 / 0.
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double Peak(ReadOnlySpan<float> s)
    {
        double max = 0;
        foreach (float x in s) max = Math.Max(max, Math.Abs(x));
        return max;
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x;
        return sum / s.Length;
    }

    /// <summary>RMS of the sample-to-sample step inside the clip (not across its ends).</summary>
    public static double RmsStep(float[] s)
    {
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += Sq(s[i] - s[i - 1]);
        // A clip of n samples has n − 1 steps, so at least two samples are needed; RmsCurve needs
        // three for the same reason.
        return Math.Sqrt(sum / (s.Length - 1));
    }

    /// <summary>RMS of the second difference (change of slope) inside the clip.</summary>
    public static double RmsCurve(float[] s)
    {
        double sum = 0;
        for (int i = 2; i < s.Length; i++) sum += Sq(s[i] - 2.0 * s[i - 1] + s[i - 2]);
        return Math.Sqrt(sum / (s.Length - 2));
    }

    /// <summary>
    /// Average magnitude spectrum of Hann-windowed frames spread evenly over the clip; bin k is
    /// k·Rate/size Hz.
    /// </summary>
    public static double[] Spectrum(float[] s, int size = 4096, int frames = 16, int from = 0, int to = -1)
    {
        if (to < 0) to = s.Length;
        var average = new double[size / 2];
        int span = Math.Max(0, to - from - size);
        // Frames start at least about a quarter frame apart, so short clips get fewer. One second,
        // 44100 samples, has a span of 40004 and room for 40 frames, so the default 16 are used; a
        // clip no longer than one frame gets 1.
        int count = Math.Max(1, Math.Min(frames, span / (size / 4) + 1));
        var buffer = new Complex[size];
        for (int f = 0; f < count; f++)
        {
            // The first frame starts at from and the last at from + span, so it ends at the limit.
            // The product is taken as long because span × f can pass the int range.
            int start = from + (count == 1 ? 0 : (int)((long)span * f / (count - 1)));
            for (int i = 0; i < size; i++)
            {
                int at = start + i;
                // Positions past the end are read as silence, which fills up a clip shorter than
                // one frame.
                double x = at < to ? s[at] : 0.0;
                buffer[i] = x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            }
            Fft(buffer);
            // For real input the upper half of the transform mirrors the lower, so half the bins
            // are enough.
            for (int k = 0; k < average.Length; k++) average[k] += buffer[k].Magnitude / count;
        }
        return average;
    }

    public static double Centroid(double[] spectrum, int size = 4096)
    {
        double weighted = 0, total = 0;
        // Bin 0 is the constant offset and not a tone, so it is left out of both sums.
        for (int k = 1; k < spectrum.Length; k++)
        {
            weighted += k * (double)Rate / size * spectrum[k];
            total += spectrum[k];
        }
        return weighted / total;
    }

    /// <summary>The strongest frequency (Hz) within [min, max], refined between bins.</summary>
    public static double DominantFrequency(double[] spectrum, double min, double max, int size = 4096)
    {
        double binHz = (double)Rate / size;
        int best = -1;
        // The search stays off the first and last bins because the refinement reads a neighbour on
        // each side. The range must contain at least one usable bin.
        for (int k = (int)(min / binHz); k <= (int)(max / binHz) && k < spectrum.Length - 1; k++)
            if (k > 0 && (best < 0 || spectrum[k] > spectrum[best])) best = k;
        double a = spectrum[best - 1], b = spectrum[best], c = spectrum[best + 1];
        // The peak of a parabola through the three magnitudes, in bins from the middle one: 1, 3,
        // 2 gives 0.5 × −1 / −3, about 0.17 towards the larger neighbour.
        double offset = 0.5 * (a - c) / (a - 2 * b + c);
        return (best + offset) * binHz;
    }

    /// <summary>Fraction of spectral magnitude between two frequencies.</summary>
    public static double BandShare(double[] spectrum, double low, double high, int size = 4096)
    {
        double binHz = (double)Rate / size, inside = 0, total = 0;
        for (int k = 1; k < spectrum.Length; k++)
        {
            total += spectrum[k];
            double f = k * binHz;
            // The low edge is included and the high one is not, so adjoining bands never count a
            // bin twice.
            if (f >= low && f < high) inside += spectrum[k];
        }
        return inside / total;
    }

    private static double Sq(double x) => x * x;

    /// <summary>
    /// An in-place, unscaled radix-2 transform; the length must be a power of two, and so must the
    /// size given to Spectrum.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Reorders the input by reversed index bits, with j counting in reverse: for n = 8, i = 1,
        // 2, 3 gives j = 4, 2, 6. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of length len, doubling until
        // it covers the array; wk steps round the unit circle by w.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
