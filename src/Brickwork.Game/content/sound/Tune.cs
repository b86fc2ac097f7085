namespace Brickwork.Game.Content.Sound;

/// <summary>
/// The background tune: twelve bars in C major at 96 beats a minute (30 s), a soft mallet melody over
/// electric-piano chords, a warm pad and a round bass, in a small room. Everything is written into a
/// circular buffer — a note still ringing at the end sounds on over the start — so it loops without
/// a seam.
/// </summary>
internal static class Tune
{
    private const int Rate = Pcm.Rate;
    private const double Beat = 60.0 / 96.0;
    private const int Bars = 12;

    public const double Seconds = Bars * 4 * Beat;

    // (first beat, beats, bass root, chord voicing) as MIDI notes; the last chord leads back to the first.
    private static readonly (double At, double Beats, int Root, int[] Voicing)[] Chords =
    [
        (0, 4, 48, [60, 64, 67, 72]),   // C
        (4, 4, 45, [57, 60, 64, 69]),   // Am
        (8, 4, 41, [57, 60, 65, 69]),   // F
        (12, 4, 43, [55, 59, 62, 67]),  // G
        (16, 4, 48, [60, 64, 67, 72]),  // C
        (20, 4, 45, [57, 60, 64, 69]),  // Am
        (24, 4, 41, [57, 60, 65, 69]),  // F
        (28, 4, 43, [55, 59, 62, 67]),  // G
        (32, 4, 41, [57, 60, 65, 69]),  // F
        (36, 4, 43, [55, 59, 62, 67]),  // G
        (40, 2, 40, [55, 59, 64, 67]),  // Em
        (42, 2, 45, [57, 60, 64, 69]),  // Am
        (44, 2, 38, [57, 62, 65, 69]),  // Dm
        (46, 2, 43, [55, 59, 62, 67]),  // G
    ];

    // (first beat, beats, MIDI note) of the melody.
    private static readonly (double At, double Beats, int Note)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 0.5, 81), (2.5, 0.5, 79), (3, 1, 76),
        (4, 1.5, 72), (5.5, 0.5, 74), (6, 2, 76),
        (8, 1, 77), (9, 0.5, 76), (9.5, 0.5, 74), (10, 1, 72), (11, 1, 69),
        (12, 1, 71), (13, 1, 74), (14, 2, 79),
        (16, 1, 76), (17, 1, 79), (18, 1, 84), (19, 0.5, 83), (19.5, 0.5, 81),
        (20, 1.5, 81), (21.5, 0.5, 79), (22, 2, 76),
        (24, 0.5, 74), (24.5, 0.5, 76), (25, 1, 77), (26, 1, 81), (27, 1, 77),
        (28, 1, 79), (29, 1, 74), (30, 1, 71), (31, 1, 74),
        (32, 1, 72), (33, 1, 77), (34, 2, 81),
        (36, 1, 79), (37, 0.5, 77), (37.5, 0.5, 76), (38, 2, 74),
        (40, 1, 76), (41, 1, 79), (42, 1, 81), (43, 1, 76),
        (44, 1, 77), (45, 1, 74), (46, 1, 71), (47, 1, 74),
    ];

    /// <summary>The mixed loop, before levelling.</summary>
    public static float[] Render()
    {
        int n = Pcm.Samples(Seconds);
        var mix = new float[n];
        var rng = new SynthRandom(0x7E1E_0010);

        foreach (var chord in Chords)
        {
            double start = chord.At * Beat;
            double length = chord.Beats * Beat;
            for (int v = 0; v < chord.Voicing.Length; v++)
                Pad(mix, start, length, Frequency(chord.Voicing[v]), 0.05);

            // Keys: a hit on the chord, and a softer one halfway through a whole bar; a slight strum.
            int hits = chord.Beats >= 4 ? 2 : 1;
            for (int h = 0; h < hits; h++)
            {
                double hitStart = start + h * 2 * Beat + 0.004 * rng.Signed();
                double velocity = (h == 0 ? 0.2 : 0.14) * (0.9 + 0.1 * rng.Unit());
                for (int v = 0; v < chord.Voicing.Length; v++)
                    Keys(mix, hitStart + 0.012 * v, 1.9 * Beat, Frequency(chord.Voicing[v]), velocity);
            }

            Bass(mix, start, Math.Min(length, 2 * Beat) * 0.9, Frequency(chord.Root), 0.42);
            if (chord.Beats >= 4) Bass(mix, start + 2 * Beat, 1.8 * Beat, Frequency(chord.Root + 7), 0.32);
        }

        foreach (var note in Melody)
        {
            double start = note.At * Beat + 0.006 * rng.Signed();
            double velocity = 0.42 * (0.88 + 0.12 * rng.Unit()) * (note.At % 1.0 == 0 ? 1.0 : 0.85);
            Mallet(mix, start, note.Beats * Beat, Frequency(note.Note), velocity);
        }

        Reverb.ApplyLooped(mix, 0.82f, 0.35f, 0.45f, warmUpSeconds: 4.0);
        Mellow(mix);
        return mix;
    }

    private static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    // Soft electric piano: a bright strike of upper harmonics and a faint tine that fall away fast,
    // leaving a round fundamental.
    private static void Keys(float[] mix, double at, double seconds, double freq, double velocity)
    {
        const double release = 0.3;
        int start = Pcm.Samples(at);
        int held = Pcm.Samples(seconds);
        int length = held + Pcm.Samples(release * 4);
        double releaseStep = Math.Exp(-1.0 / (release * Rate));
        double fade = 1.0;
        var first = new DecayingSine(freq, 1.8, velocity);
        var second = new DecayingSine(freq * 2.0, 0.35, 0.45 * velocity);
        var third = new DecayingSine(freq * 3.0, 0.18, 0.16 * velocity);
        var tine = new DecayingSine(freq * 7.1, 0.04, 0.05 * velocity);
        for (int j = 0; j < length; j++)
        {
            double attack = j < 180 ? j / 180.0 : 1.0;
            double y = first.Next() + second.Next() + third.Next() + tine.Next();
            AddWrapped(mix, start + j, fade * attack * y);
            if (j >= held) fade *= releaseStep;
        }
    }

    // Vibraphone-like mallet: a round fundamental with a short-lived fourth partial for the strike.
    private static void Mallet(float[] mix, double at, double seconds, double freq, double velocity)
    {
        const double release = 0.2;
        int start = Pcm.Samples(at);
        int held = Pcm.Samples(seconds + 0.15);
        int length = held + Pcm.Samples(release * 4);
        double releaseStep = Math.Exp(-1.0 / (release * Rate));
        double fade = 1.0;
        var fundamental = new DecayingSine(freq, 1.1, velocity);
        var fourth = new DecayingSine(freq * 4.0, 0.16, 0.2 * velocity);
        for (int j = 0; j < length; j++)
        {
            double attack = j < 130 ? j / 130.0 : 1.0;
            AddWrapped(mix, start + j, fade * attack * (fundamental.Next() + fourth.Next()));
            if (j >= held) fade *= releaseStep;
        }
    }

    // Round bass: mostly fundamental, a little second and third harmonic so small speakers carry it.
    private static void Bass(float[] mix, double at, double seconds, double freq, double velocity)
    {
        const double release = 0.1;
        int start = Pcm.Samples(at);
        int held = Pcm.Samples(seconds);
        int length = held + Pcm.Samples(release * 5);
        double releaseStep = Math.Exp(-1.0 / (release * Rate));
        double fade = 1.0;
        var first = new DecayingSine(freq, 1.4, velocity);
        var second = new DecayingSine(freq * 2.0, 0.3, 0.3 * velocity);
        var third = new DecayingSine(freq * 3.0, 0.25, 0.12 * velocity);
        for (int j = 0; j < length; j++)
        {
            double attack = j < 500 ? j / 500.0 : 1.0;
            AddWrapped(mix, start + j, fade * attack * (first.Next() + second.Next() + third.Next()));
            if (j >= held) fade *= releaseStep;
        }
    }

    // Warm pad: two slightly detuned sines that breathe in and out under each chord.
    private static void Pad(float[] mix, double at, double seconds, double freq, double level)
    {
        const double swell = 0.45, release = 0.6;
        int start = Pcm.Samples(at);
        int held = Pcm.Samples(seconds);
        int length = held + Pcm.Samples(release);
        var low = new DecayingSine(freq * 0.9985, double.PositiveInfinity, level);
        var high = new DecayingSine(freq * 1.0015, double.PositiveInfinity, level);
        for (int j = 0; j < length; j++)
        {
            double t = (double)j / Rate;
            double env = Pcm.Attack(t, swell) * (j < held ? 1.0 : 1.0 - Pcm.Attack(t - seconds, release));
            AddWrapped(mix, start + j, env * (low.Next() + high.Next()));
        }
    }

    // Rounds off the top so nothing in the tune is sharp; warmed on the loop's end for a clean seam.
    private static void Mellow(float[] mix)
    {
        var filter = new Svf();
        filter.Set(Rate, 5200, 0.7071);
        for (int i = mix.Length - Rate / 10; i < mix.Length; i++) filter.Process(mix[i]);
        for (int i = 0; i < mix.Length; i++)
        {
            filter.Process(mix[i]);
            mix[i] = (float)filter.Low;
        }
    }

    private static void AddWrapped(float[] mix, int index, double value)
    {
        if (index >= mix.Length) index -= mix.Length;
        else if (index < 0) index += mix.Length;
        mix[index] += (float)value;
    }
}
