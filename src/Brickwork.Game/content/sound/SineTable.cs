namespace Brickwork.Game.Content.Sound;

/// <summary>
/// A sine by table lookup for the gliding tones (bubbles, thuds), whose pitch changes every sample
/// so a fixed rotating phasor does not serve; the interpolation error (about 1e-7) is far below
/// 16-bit resolution.
/// </summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++) table[i] = (float)Math.Sin(2.0 * Math.PI * i / Size);
        return table;
    }

    /// <summary>sin(2π·phase), phase in cycles (any sign).</summary>
    public static float Sin(double phase)
    {
        double position = (phase - Math.Floor(phase)) * Size;
        int i = (int)position;
        float t = (float)(position - i);
        float a = Table[i];
        return a + (Table[i + 1] - a) * t;
    }
}
