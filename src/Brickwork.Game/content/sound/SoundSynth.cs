using System.Globalization;
using Brickwork.Engine.Audio;

namespace Brickwork.Game.Content.Sound;

/// <summary>
/// Synthesises every sound of the game from code: 44.1 kHz mono float PCM, the same samples on every
/// run on a platform (each clip has its own fixed seed and its own generator). Loops are built as exact cycles — every noise, modulation
/// and filter state meets itself at the seam — and one-shots start and end on fades.
/// Each method computes its clip afresh; <see cref="SoundLibrary"/> builds them once and keeps them.
/// </summary>
public static class SoundSynth
{
    /// <summary>Peak level of the effects: -3 dBFS.</summary>
    public const float EffectPeak = 0.708f;

    /// <summary>Peak level of the music: -12 dBFS, well under the effects it plays beneath.</summary>
    public const float MusicPeak = 0.251f;

    /// <summary>How many brick-knock variants <see cref="BrickKnock"/> makes, lowest pitch first.</summary>
    public const int KnockVariants = 4;

    private const int Rate = Pcm.Rate;

    // Loops run their filters over their own last half second first, far longer than any filter
    // here remembers, so the state at the seam is what it would be on the second time round.
    private const int LoopWarmUp = Rate / 2;

    /// <summary>
    /// Water poured into a bucket (looping, 4 s): a splashing stream of band-passed noise whose colour
    /// wanders, many small rising bubbles, and the irregular low glugs of air entering the container.
    /// </summary>
    public static AudioClip WaterPouring()
    {
        const double seconds = 4.0;
        int n = Pcm.Samples(seconds);
        var rng = new SynthRandom(0x57A7E2_0001);
        var white = rng.WhiteNoise(n);
        var white2 = rng.WhiteNoise(n);
        var flow = new LoopWobble(ref rng, 2, 3, 5, 7, 11).Render(n);
        var bubbles = new float[n];

        // Small bubbles: a resonance that dies away while its pitch climbs (a bubble shrinking as it rises).
        double at = 0;
        while (true)
        {
            at += -Math.Log(1.0 - rng.Unit()) / 60.0;
            if (at >= seconds) break;
            double f0 = rng.LogRange(450, 2200);
            double amp = 0.05 + 0.35 * Math.Pow(rng.Unit(), 2.0);
            Bubble(bubbles, Pcm.Samples(at), f0, amp, 0.3, ref rng, wrap: true);
        }
        // Glugs: larger, lower bubbles in an uneven rhythm.
        at = 0;
        while (true)
        {
            at += rng.Range(0.17, 0.34);
            if (at >= seconds) break;
            Bubble(bubbles, Pcm.Samples(at), rng.Range(220, 340), rng.Range(0.3, 0.5), 0.45, ref rng, wrap: true);
        }

        var output = new float[n];
        var stream = new Svf();
        var splash = new Svf();
        var splashLevel = new OnePole();
        splashLevel.Set(Rate, 18);
        var bodyTone = new Svf();
        bodyTone.Set(Rate, 260, 0.8);
        var air = new Svf();
        air.Set(Rate, 5000, 0.7071);
        var rumble = new OnePole();
        rumble.Set(Rate, 45);
        for (int k = -LoopWarmUp; k < n; k++)
        {
            int i = k < 0 ? k + n : k;
            double f = flow[i];
            if ((i & 15) == 0)
            {
                stream.Set(Rate, 750 + 350 * f, 0.7);
                splash.Set(Rate, 3400 + 700 * f, 0.7);
            }
            stream.Process(white[i]);
            splash.Process(white2[i]);
            double jitter = splashLevel.Low(Math.Abs(white2[(i + n / 2) % n]));
            bodyTone.Process(white[(i + n / 3) % n]);
            double y = 0.8 * stream.BandNormalised * (0.75 + 0.25 * f)
                + 0.3 * splash.BandNormalised * (0.3 + 1.7 * jitter)
                + 0.3 * bodyTone.BandNormalised
                + bubbles[i];
            air.Process(y);
            y = air.Low;
            y -= rumble.Low(y);
            if (k >= 0) output[i] = (float)y;
        }
        return FinishLoop("WaterPouring", output, EffectPeak);
    }

    /// <summary>
    /// Dry cement powder poured into a bucket (looping, 4 s): a soft rush of falling powder under a
    /// dense hiss of tiny grains whose density comes and goes like sand.
    /// </summary>
    public static AudioClip CementPouring()
    {
        const double seconds = 4.0;
        int n = Pcm.Samples(seconds);
        var rng = new SynthRandom(0xCE3E47_0002);
        var white = rng.WhiteNoise(n);
        var flowWobble = new LoopWobble(ref rng, 3, 4, 7, 10, 13);
        var surgeWobble = new LoopWobble(ref rng, 23, 31, 41, 53);
        var flow = flowWobble.Render(n);
        var grains = new float[n];

        double at = 0;
        while (true)
        {
            at += -Math.Log(1.0 - rng.Unit()) / 3800.0;
            if (at >= seconds) break;
            double phase = at / seconds;
            double density = 0.55 + 0.3 * flowWobble.At(phase) + 0.25 * surgeWobble.At(phase);
            if (rng.Unit() > density) continue;
            double amp = Math.Pow(rng.Unit(), 1.6);
            int length = (int)rng.Range(10, 60);
            int start = Pcm.Samples(at);
            double decay = Math.Exp(-4.0 / length);
            double env = amp;
            for (int j = 0; j < length; j++, env *= decay)
                Pcm.AddWrapped(grains, start + j, env * rng.Signed());
        }

        var output = new float[n];
        var hiss = new Svf();
        hiss.Set(Rate, 2000, 0.7071);
        var presence = new Svf();
        presence.Set(Rate, 4300, 0.9);
        var rush = new Svf();
        var top = new Svf();
        top.Set(Rate, 7500, 0.7071);
        var floor = new OnePole();
        floor.Set(Rate, 300);
        for (int k = -LoopWarmUp; k < n; k++)
        {
            int i = k < 0 ? k + n : k;
            double f = flow[i];
            if ((i & 15) == 0) rush.Set(Rate, 2100 + 500 * f, 0.6);
            hiss.Process(grains[i]);
            presence.Process(hiss.High);
            rush.Process(white[i]);
            double y = 0.6 * hiss.High + 0.6 * presence.BandNormalised
                + 0.5 * rush.BandNormalised * (0.65 + 0.35 * f);
            top.Process(y);
            y = top.Low;
            y -= floor.Low(y);
            if (k >= 0) output[i] = (float)y;
        }
        return FinishLoop("CementPouring", output, EffectPeak);
    }

    /// <summary>
    /// Thick mortar stirred with a stick (looping, 4.5 s, three strokes): low, dark noise that swells
    /// with each stroke, wet squelches with sweeping resonance, and a few sticky pops.
    /// </summary>
    public static AudioClip Mixing()
    {
        const double seconds = 4.5;
        const int strokes = 3;
        int n = Pcm.Samples(seconds);
        var rng = new SynthRandom(0x313E6E_0003);
        var white = rng.WhiteNoise(n);
        var drift = new LoopWobble(ref rng, 5, 7, 11, 13).Render(n);
        var wet = new float[n];

        double strokeLength = seconds / strokes;
        for (int s = 0; s < strokes; s++)
        {
            double peak = (s + 0.5) * strokeLength;
            int squelches = 5 + (int)(rng.Unit() * 4);
            for (int q = 0; q < squelches; q++)
            {
                double start = peak + rng.Gauss() * 0.3 - 0.1;
                double length = rng.Range(0.08, 0.2);
                double from = rng.LogRange(190, 400);
                double to = from * rng.Range(1.5, 2.4);
                if (rng.Unit() < 0.4) (from, to) = (to, from);
                Squelch(wet, Pcm.Samples(start), length, from, to, rng.Range(0.8, 1.7), ref rng, wrap: true);
            }
            int pops = 2 + (int)(rng.Unit() * 3);
            for (int p = 0; p < pops; p++)
            {
                double start = peak + rng.Gauss() * 0.35;
                Bubble(wet, Pcm.Samples(start), rng.Range(130, 240), rng.Range(0.3, 0.5), 0.6, ref rng, wrap: true, thickness: 3.0);
            }
        }

        var output = new float[n];
        var mass = new Svf();
        var dark = new Svf();
        dark.Set(Rate, 2200, 0.7071);
        var floor = new OnePole();
        floor.Set(Rate, 40);
        for (int k = -LoopWarmUp; k < n; k++)
        {
            int i = k < 0 ? k + n : k;
            double phase = (double)i / n;
            // One swell per stroke: the stick pushing through the heavy mix, easing at the turn.
            double swell = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * strokes * phase);
            swell = Math.Clamp(swell + 0.15 * drift[i], 0.0, 1.0);
            if ((i & 15) == 0) mass.Set(Rate, 220 + 560 * swell, 1.1);
            mass.Process(white[i]);
            double y = 0.7 * mass.Low * (0.4 + 0.6 * swell) + wet[i];
            dark.Process(y);
            y = dark.Low;
            y -= floor.Low(y);
            if (k >= 0) output[i] = (float)y;
        }
        return FinishLoop("Mixing", output, EffectPeak);
    }

    /// <summary>
    /// The trowel scooping mortar (one-shot, 0.55 s): a short wet scrape as the blade slides in, then
    /// a soft thud as the load comes up.
    /// </summary>
    public static AudioClip GetCement()
    {
        int n = Pcm.Samples(0.55);
        var rng = new SynthRandom(0x6E7CE3_0004);
        var samples = new float[n];
        var scrape = new Svf();
        var smear = new Svf();
        smear.Set(Rate, 650, 1.4);
        var grit = new OnePole();
        grit.Set(Rate, 90);
        var dull = new Svf();
        dull.Set(Rate, 5000, 0.7071);
        const double slideStart = 0.004, slideEnd = 0.27;
        for (int i = 0; i < Pcm.Samples(slideEnd); i++)
        {
            double t = (double)i / Rate;
            double u = Math.Max(0, (t - slideStart) / (slideEnd - slideStart));
            double env = Pcm.Attack(t - slideStart, 0.012) * (1.0 - Pcm.Attack(u - 0.65, 0.35));
            if ((i & 7) == 0) scrape.Set(Rate, 2600 - 1300 * u, 1.8);
            scrape.Process(rng.Signed());
            smear.Process(rng.Signed());
            double rough = grit.Low(Math.Abs(rng.Signed()));
            dull.Process(env * (0.5 * scrape.BandNormalised * (0.4 + 1.6 * rough) + 0.45 * smear.BandNormalised));
            samples[i] += (float)dull.Low;
        }
        Squelch(samples, Pcm.Samples(0.09), 0.16, 300, 720, 0.6, ref rng, wrap: false);
        Thud(samples, 0.2, 170, 95, 0.06, 0.9, ref rng);
        return FinishOneShot("GetCement", samples, 0.002, 0.05);
    }

    /// <summary>A portion of mortar landing on the wall (one-shot, 0.45 s): a wet, low plop.</summary>
    public static AudioClip PutingRastvor()
    {
        int n = Pcm.Samples(0.45);
        var rng = new SynthRandom(0x9A7F00_0005);
        var samples = new float[n];
        var splat = new Svf();
        double phase = 0, phase2 = 0;
        double decay = Math.Exp(-1.0 / (0.075 * Rate)), decay2 = Math.Exp(-1.0 / (0.03 * Rate));
        double sprayDecay = Math.Exp(-1.0 / (0.03 * Rate));
        double env = 1.0, env2 = 0.35, spray = 0.55;
        int start = Pcm.Samples(0.003);
        for (int i = start; i < n; i++)
        {
            double t = (double)(i - start) / Rate;
            double glide = Math.Exp(-t / 0.03);
            double freq = 95 + 140 * glide;
            phase += freq / Rate;
            phase2 += 2.3 * freq / Rate;
            double body = Pcm.Attack(t, 0.004) * (env * SineTable.Sin(phase) + env2 * SineTable.Sin(phase2));
            if ((i & 7) == 0) splat.Set(Rate, 350 + 1800 * glide, 0.9);
            splat.Process(rng.Signed());
            samples[i] += (float)(body + spray * Pcm.Attack(t, 0.0015) * splat.Low);
            env *= decay;
            env2 *= decay2;
            spray *= sprayDecay;
        }
        Bubble(samples, Pcm.Samples(0.012), 300, 0.35, 0.35, ref rng, wrap: false, thickness: 1.5);
        Squelch(samples, Pcm.Samples(0.02), 0.12, 520, 280, 0.25, ref rng, wrap: false);
        return FinishOneShot("PutingRastvor", samples, 0.002, 0.06);
    }

    /// <summary>
    /// A trowel spreading mortar (looping, 3 s, three strokes): band-passed scraping noise with gritty
    /// crackle, a faint ring of the steel blade, and a wet smear beneath.
    /// </summary>
    public static AudioClip Spread()
    {
        const double seconds = 3.0;
        const int strokes = 3;
        int n = Pcm.Samples(seconds);
        var rng = new SynthRandom(0x5B7EAD_0006);
        var white = rng.WhiteNoise(n);
        var white2 = rng.WhiteNoise(n);
        var drift = new LoopWobble(ref rng, 4, 7, 9, 13).Render(n);
        var grit = new float[n];

        double at = 0;
        while (true)
        {
            at += -Math.Log(1.0 - rng.Unit()) / 700.0;
            if (at >= seconds) break;
            if (rng.Unit() > StrokeSpeed(at / seconds, strokes)) continue;
            double amp = Math.Pow(rng.Unit(), 3.0) * (rng.Unit() < 0.5 ? -1 : 1);
            int start = Pcm.Samples(at);
            Pcm.AddWrapped(grit, start, amp);
            Pcm.AddWrapped(grit, start + 1, -0.6 * amp);
        }

        var output = new float[n];
        var scrape = new Svf();
        var smear = new Svf();
        smear.Set(Rate, 720, 1.0);
        var rough = new OnePole();
        rough.Set(Rate, 70);
        var ring1 = new Svf();
        ring1.Set(Rate, 2950, 35);
        var ring2 = new Svf();
        ring2.Set(Rate, 4730, 40);
        var ring3 = new Svf();
        ring3.Set(Rate, 6390, 45);
        var crackle = new Svf();
        crackle.Set(Rate, 3800, 0.8);
        var top = new Svf();
        top.Set(Rate, 8500, 0.7071);
        var floor = new OnePole();
        floor.Set(Rate, 90);
        for (int k = -LoopWarmUp; k < n; k++)
        {
            int i = k < 0 ? k + n : k;
            double speed = StrokeSpeed((double)i / n, strokes);
            if ((i & 15) == 0) scrape.Set(Rate, 1650 + 800 * speed + 150 * drift[i], 1.7);
            scrape.Process(white[i]);
            smear.Process(white2[i]);
            double roughness = rough.Low(Math.Abs(white2[(i + n / 2) % n]));
            double excite = grit[i] + 0.01 * white[(i + n / 3) % n];
            ring1.Process(excite);
            ring2.Process(excite);
            ring3.Process(excite);
            crackle.Process(grit[i]);
            double level = 0.35 + 0.65 * speed;
            double y = level * (0.55 * scrape.BandNormalised * (0.4 + 1.8 * roughness) + 0.22 * smear.BandNormalised)
                + 0.14 * (ring1.Band + 0.8 * ring2.Band + 0.6 * ring3.Band)
                + 0.9 * crackle.BandNormalised;
            top.Process(y);
            y = top.Low;
            y -= floor.Low(y);
            if (k >= 0) output[i] = (float)y;
        }
        return FinishLoop("Spread", output, EffectPeak);
    }

    /// <summary>A brick set down on fresh mortar (one-shot, 0.4 s): a dull clay knock and a short squish.</summary>
    public static AudioClip BrickPaste()
    {
        int n = Pcm.Samples(0.4);
        var rng = new SynthRandom(0xB71C4E_0007);
        var samples = new float[n];
        int start = Pcm.Samples(0.002);
        Modes(samples, start, [205, 450, 760, 1120], [0.8, 0.7, 0.45, 0.25], [0.035, 0.025, 0.016, 0.01], 0.0025, 1.0);
        var dull = new Svf();
        dull.Set(Rate, 1100, 0.7071);
        double puff = 0.5, puffDecay = Math.Exp(-1.0 / (0.014 * Rate));
        for (int i = start; i < n; i++)
        {
            double t = (double)(i - start) / Rate;
            dull.Process(rng.Signed());
            samples[i] += (float)(puff * dull.Low * Pcm.Attack(t, 0.0015));
            puff *= puffDecay;
        }
        Squelch(samples, Pcm.Samples(0.01), 0.11, 560, 380, 0.2, ref rng, wrap: false);
        return FinishOneShot("BrickPaste", samples, 0.002, 0.08);
    }

    /// <summary>
    /// A hammer blow on a brick (one-shot, 0.3 s): a sharp click, then the short ring of the brick's
    /// body over a low thump of the wall. Variant 0 is the lowest; each next one about 18 % higher.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="variant"/> is not 0 to <see cref="KnockVariants"/> − 1.</exception>
    public static AudioClip BrickKnock(int variant)
    {
        if ((uint)variant >= KnockVariants)
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"A brick knock variant is 0 to {KnockVariants - 1}.");
        int n = Pcm.Samples(0.3);
        var rng = new SynthRandom(0xC10C00_0100UL + (ulong)variant);
        var samples = new float[n];
        int start = Pcm.Samples(0.001);
        double pitch = 560 * Math.Pow(1.18, variant);

        var click = new Svf();
        click.Set(Rate, 1800, 0.7071);
        double clickLevel = 1.1, clickDecay = Math.Exp(-1.0 / (0.0006 * Rate));
        for (int i = 0; i < Pcm.Samples(0.004); i++)
        {
            click.Process(rng.Signed());
            samples[start + i] += (float)(clickLevel * click.High * Pcm.Attack((double)i / Rate, 0.0002));
            clickLevel *= clickDecay;
        }

        double[] ratios = [1.0, 1.47, 2.09, 2.56, 3.42, 4.31];
        var freqs = new double[ratios.Length];
        for (int m = 0; m < ratios.Length; m++) freqs[m] = pitch * ratios[m] * (1.0 + 0.015 * rng.Signed());
        Modes(samples, start, freqs, [1.0, 0.7, 0.45, 0.33, 0.22, 0.13], [0.045, 0.032, 0.024, 0.018, 0.012, 0.008], 0.0003, 0.75);
        Modes(samples, start, [150 * Math.Pow(1.06, variant)], [1.0], [0.028], 0.0008, 0.45);

        var grain = new Svf();
        grain.Set(Rate, pitch * 2.2, 3.0);
        double grainLevel = 0.35, grainDecay = Math.Exp(-1.0 / (0.02 * Rate));
        for (int i = start; i < n; i++)
        {
            grain.Process(rng.Signed());
            samples[i] += (float)(grainLevel * grain.BandNormalised);
            grainLevel *= grainDecay;
        }
        return FinishOneShot(KnockName(variant), samples, 0.0005, 0.04);
    }

    /// <summary>The name of the knock variant <paramref name="variant"/>'s clip.</summary>
    public static string KnockName(int variant) => "BricksKnocking" + variant.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of the music's clip.</summary>
    public const string MusicName = "Music";

    /// <summary>
    /// The level-won jingle (one-shot, 2.2 s): a rising C-major arpeggio of bell tones that lands on
    /// a ringing chord, with a little room around it.
    /// </summary>
    public static AudioClip WinSound()
    {
        int n = Pcm.Samples(2.2);
        var samples = new float[n];
        double[] arpeggio = [523.25, 659.26, 783.99, 1046.50];
        for (int i = 0; i < arpeggio.Length; i++) Bell(samples, 0.01 + 0.11 * i, arpeggio[i], 0.55, 0.45);
        double[] chord = [523.25, 659.26, 783.99, 1046.50, 1318.51];
        for (int i = 0; i < chord.Length; i++) Bell(samples, 0.48 + 0.012 * i, chord[i], 0.42, 1.1);
        Bell(samples, 0.48, 261.63, 0.3, 1.2);
        Reverb.ApplyOnce(samples, 0.8f, 0.3f, 0.5f);
        return FinishOneShot("WinSound", samples, 0.002, 0.25);
    }

    /// <summary>The gentle background tune (looping, 30 s): see <see cref="Tune"/>.</summary>
    public static AudioClip Music() => FinishLoop(MusicName, Tune.Render(), MusicPeak);

    // Speed of the trowel over a loop of back-and-forth strokes: slowing at each turn, never stopping.
    private static double StrokeSpeed(double phase, int strokes)
    {
        double s = Math.Sin(Math.PI * strokes * phase);
        return 0.25 + 0.75 * s * s;
    }

    // A bubble: a damped sine whose pitch climbs as it rings (rise 0 keeps the pitch); the damping
    // follows the usual rule for air bubbles in water, scaled for thicker stuff.
    private static void Bubble(float[] target, int start, double f0, double amp, double rise, ref SynthRandom rng, bool wrap, double thickness = 1.0)
    {
        double damping = thickness * (0.043 * f0 + 0.0014 * Math.Pow(f0, 1.5));
        int length = (int)(5.0 / damping * Rate);
        double decay = Math.Exp(-damping / Rate);
        double phase = rng.Unit() * 0.05, env = amp;
        for (int j = 0; j < length; j++)
        {
            double t = (double)j / Rate;
            phase += f0 * (1.0 + rise * Math.Min(damping * t, 3.0)) / Rate;
            Pcm.Add(target, start + j, env * Pcm.Attack(t, 0.0015) * SineTable.Sin(phase), wrap);
            env *= decay;
        }
    }

    // A wet squelch: noise through a narrow resonance sweeping from one pitch to another.
    private static void Squelch(float[] target, int start, double seconds, double from, double to, double amp, ref SynthRandom rng, bool wrap)
    {
        var filter = new Svf();
        int length = Pcm.Samples(seconds);
        for (int j = 0; j < length; j++)
        {
            double u = (double)j / length;
            if ((j & 7) == 0) filter.Set(Rate, from * Math.Pow(to / from, u), 6.0);
            filter.Process(rng.Signed());
            double bump = 4.0 * u * (1.0 - u);
            Pcm.Add(target, start + j, amp * bump * Math.Sqrt(bump) * filter.BandNormalised, wrap);
        }
    }

    // A soft low thud: a short downward-gliding sine and a puff of dark noise.
    private static void Thud(float[] target, double at, double from, double to, double decay, double amp, ref SynthRandom rng)
    {
        int start = Pcm.Samples(at);
        int length = Math.Min(target.Length - start, Pcm.Samples(decay * 7));
        var puff = new Svf();
        puff.Set(Rate, 600, 0.7071);
        double phase = 0, env = amp, step = Math.Exp(-1.0 / (decay * Rate));
        for (int j = 0; j < length; j++)
        {
            double t = (double)j / Rate;
            phase += (to + (from - to) * Math.Exp(-t / decay)) / Rate;
            puff.Process(rng.Signed());
            target[start + j] += (float)(env * Pcm.Attack(t, 0.004) * (SineTable.Sin(phase) + 0.5 * puff.Low));
            env *= step;
        }
    }

    // Struck resonances: decaying sines that start together after a short contact.
    private static void Modes(float[] target, int start, double[] freqs, double[] amps, double[] decays, double contact, double gain)
    {
        for (int m = 0; m < freqs.Length; m++)
        {
            int length = Math.Min(target.Length - start, (int)(decays[m] * 8 * Rate));
            var mode = new DecayingSine(freqs[m], decays[m], gain * amps[m]);
            for (int j = 0; j < length; j++)
                target[start + j] += (float)(Pcm.Attack((double)j / Rate, contact) * mode.Next());
        }
    }

    // A bell tone: partials like a small struck bar, the upper ones fading first.
    private static void Bell(float[] target, double at, double freq, double amp, double decay)
    {
        double[] ratios = [1.0, 2.0, 3.0, 4.16, 5.43];
        double[] levels = [1.0, 0.38, 0.12, 0.2, 0.07];
        int start = Pcm.Samples(at);
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = freq * ratios[p];
            if (f > Rate * 0.45) continue;
            double tau = decay / Math.Pow(ratios[p], 1.1);
            int length = Math.Min(target.Length - start, (int)(tau * 9 * Rate));
            var partial = new DecayingSine(f, tau, amp * levels[p]);
            for (int j = 0; j < length; j++)
                target[start + j] += (float)(Pcm.Attack((double)j / Rate, 0.0015) * partial.Next());
        }
    }

    private static AudioClip FinishLoop(string name, float[] loop, float peak)
    {
        Pcm.RemoveMean(loop);
        Pcm.NormalisePeak(loop, peak);
        return new AudioClip(name, loop, Rate);
    }

    private static AudioClip FinishOneShot(string name, float[] samples, double fadeIn, double fadeOut)
    {
        Pcm.HighPass(samples, 30);
        Pcm.Fade(samples, fadeIn, fadeOut);
        Pcm.NormalisePeak(samples, EffectPeak);
        return new AudioClip(name, samples, Rate);
    }
}
