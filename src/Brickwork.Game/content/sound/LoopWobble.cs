namespace Brickwork.Game.Content.Sound;

/// <summary>
/// A slow irregular wander for loops: a few sines with whole numbers of cycles per loop and random
/// phases, so it never repeats within the loop yet meets itself exactly at the seam.
/// </summary>
internal sealed class LoopWobble
{
    private readonly int[] cycles;
    private readonly double[] phases;
    private readonly double[] weights;
    private readonly double scale;

    public LoopWobble(ref SynthRandom rng, params int[] cycles)
    {
        this.cycles = cycles;
        phases = new double[cycles.Length];
        weights = new double[cycles.Length];
        double total = 0;
        for (int i = 0; i < cycles.Length; i++)
        {
            phases[i] = rng.Unit();
            weights[i] = 1.0 / Math.Sqrt(cycles[i]);
            total += weights[i];
        }
        scale = 1.0 / total;
    }

    /// <summary>In -1..1 at loop position <paramref name="phase"/> (0..1 over the loop).</summary>
    public double At(double phase)
    {
        double sum = 0;
        for (int i = 0; i < cycles.Length; i++)
            sum += weights[i] * Math.Sin(2.0 * Math.PI * (cycles[i] * phase + phases[i]));
        return sum * scale;
    }

    /// <summary>
    /// Every sample of the wander over a loop of <paramref name="length"/> samples, by rotating phasors
    /// (far cheaper than a sine per sample; the drift over one loop is below 1e-10).
    /// </summary>
    public float[] Render(int length)
    {
        var values = new double[length];
        for (int c = 0; c < cycles.Length; c++)
        {
            double step = 2.0 * Math.PI * cycles[c] / length;
            double cosStep = Math.Cos(step), sinStep = Math.Sin(step);
            double re = Math.Cos(2.0 * Math.PI * phases[c]), im = Math.Sin(2.0 * Math.PI * phases[c]);
            double w = weights[c] * scale;
            for (int i = 0; i < length; i++)
            {
                values[i] += w * im;
                double next = re * cosStep - im * sinStep;
                im = re * sinStep + im * cosStep;
                re = next;
            }
        }
        var result = new float[length];
        for (int i = 0; i < length; i++) result[i] = (float)values[i];
        return result;
    }
}
