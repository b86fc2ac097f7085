namespace Brickwork.Game.Content;

/// <summary>A one-pole smoother: gentle low-pass for tone, envelopes and control signals.</summary>
internal struct OnePole
{
    private double a;

    public double Value;

    public void Set(double sampleRate, double cutoff) => a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / sampleRate);

    public double Low(double x) => Value += a * (x - Value);

    /// <summary>What the low-pass takes away: a first-order high-pass.</summary>
    public double High(double x) => x - Low(x);
}
