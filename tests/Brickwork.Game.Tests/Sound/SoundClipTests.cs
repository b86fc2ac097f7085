/*
 * Measures the synthesised clips as signals and holds them to limits on level, length, fades, loop
 * seams, pitch and tone colour. Clips supplies clips by name, including the music, and Signal
 * turns them into floats and computes peaks, RMS values and spectra. The limits are ranges, not
 * exact values, so a sound may be retuned within them. SeamRoughness is the measure for loops, and
 * a separate test shows that it does report a bad cut.
 */
using Brickwork.Game.Content.Sound;

namespace Brickwork.Game.Tests.Sound;

public class SoundClipTests
{
    [Theory]
    [MemberData(nameof(Clips.Everything), MemberType = typeof(Clips))]
    public void Every_clip_is_finite_unclipped_centred_and_audible(string name)
    {
        foreach (var clip in Clips.Of(name))
        {
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            var s = Signal.Floats(clip);
            for (int i = 0; i < s.Length; i++)
                Assert.True(float.IsFinite(s[i]) && Math.Abs(s[i]) <= 1f, $"{clip.Name}: sample {i} is {s[i]}");
            // A mean away from zero is a constant offset, which wastes headroom and can click when
            // a clip starts or stops.
            Assert.InRange(Math.Abs(Signal.Mean(s)), 0, 1e-3);
            Assert.True(Signal.Rms(s) > 0.02, $"{clip.Name} is nearly silent (RMS {Signal.Rms(s):0.0000})");
        }
    }

    [Fact]
    public void Effects_peak_near_minus_3_dBFS_and_the_music_sits_well_below_them()
    {
        var library = SoundLibrary.Shared;
        double quietestLoop = double.MaxValue;
        foreach (var kind in SoundLibrary.KindNames)
        {
            // In amplitude this range is about 0.67 to 0.75 of full scale.
            foreach (var clip in library.Get(kind))
                Assert.InRange(Decibels(Signal.Peak(Signal.Floats(clip))), -3.5, -2.5);
        }
        // These four are the looping effects that the music plays under; the quietest of them sets
        // the limit for the music.
        foreach (var kind in new[] { SoundLibrary.WaterPouring, SoundLibrary.CementPouring, SoundLibrary.Mixing, SoundLibrary.Spread })
            quietestLoop = Math.Min(quietestLoop, Signal.Rms(Signal.Floats(library.Clip(kind))));

        var music = Signal.Floats(library.Music);
        Assert.InRange(Decibels(Signal.Peak(music)), -14, -9);
        // RMS is compared because it follows sustained loudness, which a single peak does not. A
        // factor of 0.7 puts the music at least about 3 dB below the quietest loop.
        Assert.True(Signal.Rms(music) < 0.7 * quietestLoop,
            $"music RMS {Signal.Rms(music):0.000} against the quietest loop's {quietestLoop:0.000}");
    }

    [Theory]
    [InlineData(SoundLibrary.WaterPouring, 2.0, 8.0)]
    [InlineData(SoundLibrary.CementPouring, 2.0, 8.0)]
    [InlineData(SoundLibrary.Mixing, 2.0, 8.0)]
    [InlineData(SoundLibrary.Spread, 1.5, 6.0)]
    [InlineData(SoundLibrary.GetCement, 0.2, 1.0)]
    [InlineData(SoundLibrary.PutingRastvor, 0.15, 0.8)]
    [InlineData(SoundLibrary.BrickPaste, 0.15, 0.8)]
    [InlineData(SoundLibrary.BricksKnocking, 0.1, 0.6)]
    [InlineData(SoundLibrary.WinSound, 1.5, 2.5)]
    [InlineData(Clips.Music, 20.0, 40.0)]
    public void Lengths_suit_what_the_sounds_accompany(string name, double min, double max)
    {
        // Lengths are in seconds: 198450 samples of Mixing at 44100 Hz are 4.5 s, and 1323000 of
        // Music are 30 s.
        foreach (var clip in Clips.Of(name)) Assert.InRange(clip.Length, min, max);
    }

    [Theory]
    [MemberData(nameof(Clips.Loops), MemberType = typeof(Clips))]
    public void Loops_meet_themselves_at_the_seam(string name)
    {
        var s = Signal.Floats(Clips.Of(name)[0]);
        Assert.InRange(SeamRoughness(s), 0, 1.5);

        // A loop faded out and in at its ends would pass the step test but dip audibly every time round.
        int edge = Signal.Rate / 100;
        // The first and last 10 ms, 441 samples at 44100 Hz, must each keep more than 15% of the
        // whole loop's RMS.
        double rms = Signal.Rms(s);
        Assert.True(Signal.Rms(s.AsSpan(0, edge)) > 0.15 * rms, $"{name} starts in near-silence");
        Assert.True(Signal.Rms(s.AsSpan(s.Length - edge)) > 0.15 * rms, $"{name} ends in near-silence");
    }

    [Theory]
    [InlineData(SoundLibrary.Mixing)]
    [InlineData(Clips.Music)]
    public void The_seam_measure_catches_a_loop_that_is_cut_at_the_wrong_length(string name)
    {
        var s = Signal.Floats(Clips.Of(name)[0]);
        // Dropping 1234 samples ends the loop at an arbitrary point of its waveform. The result
        // must exceed the same 1.5 that real loops have to stay under, which proves that their
        // test can fail.
        var cut = s.AsSpan(0, s.Length - 1234).ToArray();
        Assert.True(SeamRoughness(cut) > 1.5);
    }

    [Theory]
    [MemberData(nameof(Clips.OneShots), MemberType = typeof(Clips))]
    public void One_shots_fade_in_and_out_and_sound_at_once(string name)
    {
        foreach (var clip in Clips.Of(name))
        {
            var s = Signal.Floats(clip);
            Assert.InRange(Math.Abs(s[0]), 0, 1e-4);
            Assert.InRange(Math.Abs(s[^1]), 0, 1e-4);
            // Walks inwards from both ends together: i = 1 pairs s[1] with s[^2], since s[0] and
            // s[^1] were held to a tighter limit above.
            for (int i = 1; i < 4; i++)
            {
                Assert.InRange(Math.Abs(s[i]), 0, 0.01);
                Assert.InRange(Math.Abs(s[^(i + 1)]), 0, 0.01);
            }
            // The last 10 ms are the tail of the fade, far below the body.
            Assert.True(Signal.Peak(s.AsSpan(s.Length - Signal.Rate / 100)) < 0.05 * Signal.Peak(s), $"{clip.Name} is cut off");

            // Feedback for a touch must not lag: the sound is under way within 15 ms.
            double threshold = 0.1 * Signal.Peak(s);
            // The loudest sample itself reaches the threshold, so an index is found. At 44100 Hz
            // the latest onset accepted is sample 661.
            int onset = Array.FindIndex(s, x => Math.Abs(x) >= threshold);
            Assert.InRange(onset, 0, Signal.Rate * 15 / 1000);
        }
    }

    [Fact]
    public void Brick_knocks_rise_in_pitch_variant_by_variant()
    {
        var knocks = SoundLibrary.Shared.HitingBricks;
        Assert.True(knocks.Count >= 3);
        // Starting from zero lets the first knock pass with any positive pitch and centroid; the
        // later ones are measured against the knock before.
        double previousPitch = 0, previousCentroid = 0;
        foreach (var knock in knocks)
        {
            // The body after the click.
            int from = Signal.Rate / 200;
            // A window of 4096 samples gives bins about 10.8 Hz wide at 44100 Hz. The 8% rise
            // asked for below is 16 Hz even at the 200 Hz floor of the search, so it spans more
            // than one bin.
            var spectrum = Signal.Spectrum(Signal.Floats(knock), 4096, 1, from, from + 4096);
            double pitch = Signal.DominantFrequency(spectrum, 200, 4000);
            double centroid = Signal.Centroid(spectrum);
            // A factor of 1.08 is a little over a semitone (about 1.06), enough for the steps to
            // be heard as different notes.
            Assert.True(pitch > previousPitch * 1.08, $"{knock.Name}: {pitch:0} Hz after {previousPitch:0} Hz");
            Assert.True(centroid > previousCentroid, $"{knock.Name}: centroid {centroid:0} Hz after {previousCentroid:0} Hz");
            previousPitch = pitch;
            previousCentroid = centroid;
        }
    }

    [Theory]
    [InlineData(SoundLibrary.WaterPouring, 1500, 4500)]
    [InlineData(SoundLibrary.CementPouring, 3500, 8000)]
    [InlineData(SoundLibrary.Mixing, 200, 1200)]
    [InlineData(SoundLibrary.GetCement, 1000, 3500)]
    [InlineData(SoundLibrary.PutingRastvor, 100, 900)]
    [InlineData(SoundLibrary.Spread, 2000, 6000)]
    [InlineData(SoundLibrary.BrickPaste, 200, 1500)]
    [InlineData(SoundLibrary.WinSound, 600, 2500)]
    [InlineData(Clips.Music, 200, 1200)]
    public void Spectral_centroid_fits_the_material(string name, double min, double max)
    {
        // Thick wet mortar is dark, dry powder hisses, steel on mortar sits in the upper mids.
        var clip = Clips.Of(name)[0];
        Assert.InRange(Signal.Centroid(Signal.Spectrum(Signal.Floats(clip))), min, max);
    }

    /// <summary>
    /// Pitch classes count semitones up from C, so 0, 4, 7 are C, E and G, and the seven of the
    /// music are the whole major scale. The number before them is how many of the strongest peaks
    /// must fit.
    /// </summary>
    [Theory]
    [InlineData(SoundLibrary.WinSound, 4, new[] { 0, 4, 7 })]
    [InlineData(Clips.Music, 10, new[] { 0, 2, 4, 5, 7, 9, 11 })]
    public void Tones_are_in_tune_in_C_major(string name, int strongest, int[] pitchClasses)
    {
        var s = Signal.Floats(Clips.Of(name)[0]);
        // Bins are about 2.7 Hz wide at 44100 Hz. At 250 Hz the tolerance of 0.3 semitone is about
        // 4.4 Hz, still wider than a bin; at much lower pitches a bin would be too coarse to judge
        // tuning, hence the floor below.
        const int size = 16384;
        var spectrum = Signal.Spectrum(s, size, 24);
        var peaks = new List<int>();
        // A peak must be above its left neighbour but may equal its right one, so a top of two
        // equal bins counts once. The bounds keep k - 1 and k + 1 inside the array.
        for (int k = (int)(250.0 * size / Signal.Rate); k < spectrum.Length - 1; k++)
            if (spectrum[k] > spectrum[k - 1] && spectrum[k] >= spectrum[k + 1]) peaks.Add(k);
        peaks.Sort((a, b) => spectrum[b].CompareTo(spectrum[a]));
        foreach (int k in peaks.Take(strongest))
        {
            double hz = k * (double)Signal.Rate / size;
            // Note numbers with A at 440 Hz as 69, twelve to the octave. A peak at 523.25 Hz gives
            // 72, and 72 % 12 = 0 is C.
            double semitones = 12 * Math.Log2(hz / 440.0) + 69;
            int nearest = (int)Math.Round(semitones);
            Assert.True(Math.Abs(semitones - nearest) < 0.3, $"{name}: a peak at {hz:0.0} Hz is off the scale");
            Assert.Contains(((nearest % 12) + 12) % 12, pitchClasses);
        }
    }

    /// <summary>
    /// The two values just outside the valid range, which runs from 0 to KnockVariants - 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SoundSynth.KnockVariants)]
    public void A_knock_variant_outside_the_set_is_refused(int variant) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.BrickKnock(variant));

    /// <summary>
    /// Full scale, 1, is 0 dB and 0.708 is about -3 dB. Silence gives negative infinity, which
    /// fails the ranges above.
    /// </summary>
    private static double Decibels(double amplitude) => 20 * Math.Log10(amplitude);

    /// <summary>
    /// The step and the change of slope from the last sample round to the first, against the largest
    /// of each in the samples either side: 1 or less is a seam no different from its neighbours.
    /// </summary>
    private static double SeamRoughness(float[] s)
    {
        const int window = 128;
        int n = s.Length;
        // Treats the loop as endless. C# keeps the sign in a remainder, so n is added and the
        // remainder taken again: At(-1) is s[n - 1], the sample played just before s[0].
        float At(int i) => s[((i % n) + n) % n];
        double maxStep = 0, maxCurve = 0;
        for (int i = -window; i <= window; i++)
        {
            // At i = 0 both the step and the curve cross the seam, so they must not count among
            // the neighbours.
            if (i == 0) continue;
            maxStep = Math.Max(maxStep, Math.Abs(At(i) - At(i - 1)));
            // The curve at i = 1 uses At(-1) and so crosses the seam too, though the step there
            // does not.
            if (i != 1) maxCurve = Math.Max(maxCurve, Math.Abs(At(i) - 2.0 * At(i - 1) + At(i - 2)));
        }
        double seamStep = Math.Abs(At(0) - At(-1));
        // The two curves that span the seam are the ones left out of the loop above.
        double seamCurve = Math.Max(Math.Abs(At(0) - 2.0 * At(-1) + At(-2)), Math.Abs(At(1) - 2.0 * At(0) + At(-1)));
        // The worse ratio decides. If neighbouring samples differ by at most 0.02 and the seam
        // jumps by 0.05, the step alone gives 2.5.
        return Math.Max(seamStep / maxStep, seamCurve / maxCurve);
    }
}
