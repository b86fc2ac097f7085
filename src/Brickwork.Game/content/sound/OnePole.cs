namespace Brickwork.Game.Content.Sound;

/// <summary>A one-pole smoother: a gentle low-pass for tone and for control signals.</summary>
internal struct OnePole
{
    private double a;

    public double Value;

    public void Set(double sampleRate, double cutoff) => a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / sampleRate);

    public double Low(double x) => Value += a * (x - Value);
}
