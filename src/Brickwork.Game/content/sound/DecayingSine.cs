namespace Brickwork.Game.Content.Sound;

/// <summary>
/// amp·e^(−t/τ)·sin(2πft) by a rotating, shrinking phasor: one complex multiply a sample instead of a
/// sine and an exponential, which is what keeps the struck and ringing sounds quick to make.
/// </summary>
internal struct DecayingSine
{
    private double re, im;
    private readonly double c, s;

    public DecayingSine(double freq, double tau, double amp)
    {
        double decay = Math.Exp(-1.0 / (tau * Pcm.Rate));
        double step = 2.0 * Math.PI * freq / Pcm.Rate;
        c = decay * Math.Cos(step);
        s = decay * Math.Sin(step);
        re = amp;
        im = 0;
    }

    public double Next()
    {
        double y = im;
        double next = re * c - im * s;
        im = re * s + im * c;
        re = next;
        return y;
    }
}
