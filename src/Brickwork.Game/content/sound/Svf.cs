namespace Brickwork.Game.Content.Sound;

/// <summary>
/// Trapezoidal state-variable filter: low, band and high outputs at once, and it stays stable while
/// its cutoff moves every sample, which the swept and modulated noises rely on.
/// </summary>
internal struct Svf
{
    private double ic1, ic2;
    private double a1, a2, a3, k;

    public double Low, Band, High;

    public void Set(double sampleRate, double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 5.0, sampleRate * 0.49) / sampleRate);
        k = 1.0 / q;
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(double x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2.0 * v1 - ic1;
        ic2 = 2.0 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    /// <summary>Band-pass output scaled to unity gain at the centre.</summary>
    public double BandNormalised => Band * k;
}
