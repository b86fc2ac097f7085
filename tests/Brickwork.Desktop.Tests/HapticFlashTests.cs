/*
 * Fires pulses at the haptics service and judges them by the pixels that reach the window, not by
 * the service's own state alone. Each test runs its body through WithFlatScene, which loads an
 * evenly grey scene, hands over the service and afterwards puts the shared window back. Sample
 * boils a capture down to three colours, and their distance from Flat is the measure of the flash.
 * A pulse outlives the call that starts it, so frames must pass before the next one can be
 * measured on its own.
 */
using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Ui;
using EColor = Brickwork.Engine.Render.Color;

namespace Brickwork.Desktop.Tests;

/// <summary>Haptic pulses as a flash at the window's edges, over a flat grey scene.</summary>
[Collection("window")]
public sealed class HapticFlashTests
{
    private const string Scene = "FlashCheck";
    private static readonly EColor Grey = new(0.45f, 0.45f, 0.45f);
    /// <summary>
    /// xUnit gives the classes of a collection one fixture and runs their tests one after another,
    /// so whatever a test changes in this world is still changed for the next.
    /// </summary>
    private readonly WindowFixture f;

    public HapticFlashTests(WindowFixture f) => this.f = f;

    private void WithFlatScene(Action<IHaptics> test)
    {
        // The world outlasts a single test, so the scene may already be registered by an earlier
        // one.
        if (!f.World.HasScene(Scene))
        {
            f.World.RegisterScene(Scene, _ =>
            {
                new GameObject("Main Camera").AddComponent<Camera>();
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<UiRect>();
                canvas.AddComponent<Canvas>();
                var bg = new GameObject("Flat", canvas);
                bg.AddComponent<UiRect>().Stretch();
                bg.AddComponent<Panel>().Color = Grey;
            });
        }
        var haptics = f.World.Services.Haptics;
        try
        {
            f.World.LoadScene(Scene);
            f.Frames(2);
            test(haptics);
        }
        finally
        {
            // Runs after a failed assertion too. A test may end with haptics off, and the 30
            // frames (half a second) outlast the 0.3 s of a success pulse, so no tint is carried
            // into the next test's captures.
            haptics.Enabled = true;
            f.Frames(30); // any flash fades
            f.World.LoadScene(RenderCheckScene.Name);
            f.Frames(2);
        }
    }

    private static Vector3 Px(Shot s, int x, int y)
    {
        var (r, g, b) = s.At(x, y);
        return new Vector3(r, g, b);
    }

    /// <summary>
    /// Grey as a captured pixel: 0.45 * 255 = 114.75, rounded to 115. The tests allow a distance of
    /// 3 around it for rounding.
    /// </summary>
    private static readonly Vector3 Flat = new(115, 115, 115);

    /// <summary>The mean of the four edges' middles, and the centre, and a point just inside the glow's reach.</summary>
    private static (Vector3 Edge, Vector3 Centre, Vector3 Inside) Sample(Shot s)
    {
        int w = s.Width, h = s.Height;
        // The last column and row are w - 1 and h - 1. As a mean of four, an edge that stayed grey
        // would pull the lift down by a quarter.
        var edge = (Px(s, 0, h / 2) + Px(s, w - 1, h / 2) + Px(s, w / 2, 0) + Px(s, w / 2, h - 1)) / 4f;
        // Band is a share of the shorter side. Were it 0.1 in a 900 by 600 window, the glow would
        // end at 60 pixels and the probe would sit at x = 63, just past it.
        int band = (int)(MathF.Min(w, h) * HapticFlash.Band);
        return (edge, Px(s, w / 2, h / 2), Px(s, band + 3, h / 2));
    }

    [WindowFact]
    public void A_pulse_tints_the_edges_by_its_kind_and_strength_and_never_the_middle()
    {
        WithFlatScene(haptics =>
        {
            var before = Sample(f.Capture());
            Assert.True(Vector3.Distance(before.Edge, Flat) < 3 && Vector3.Distance(before.Centre, Flat) < 3, $"the flat scene is {before}");

            var lift = new Dictionary<HapticPulse, float>();
            foreach (var pulse in Enum.GetValues<HapticPulse>())
            {
                // Walking the enum keeps this honest: a kind added without a case here fires
                // nothing, and then fails the default check below for want of a glow.
                switch (pulse)
                {
                    case HapticPulse.Light: haptics.Light(); break;
                    case HapticPulse.Medium: haptics.Medium(); break;
                    case HapticPulse.Success: haptics.Success(); break;
                    case HapticPulse.Failure: haptics.Failure(); break;
                }
                var s = Sample(f.Capture());
                Assert.True(Vector3.Distance(s.Centre, Flat) < 3, $"{pulse} changed the middle: {s.Centre}");
                Assert.True(Vector3.Distance(s.Inside, Flat) < 3, $"{pulse} reaches past its band: {s.Inside}");
                // Signed per channel, so the hue can be read from it: an edge of (115, 165, 115)
                // gives (0, 50, 0), which passes as green because 50 > 30 and 50 > 0 + 30. White
                // lifts the three channels alike.
                var d = s.Edge - Flat;
                lift[pulse] = d.Length();
                switch (pulse)
                {
                    case HapticPulse.Success: Assert.True(d.Y > 30 && d.Y > d.X + 30, $"success is not green at the edge: {s.Edge}"); break;
                    case HapticPulse.Failure: Assert.True(d.X > 30 && d.X > d.Y + 30, $"failure is not red at the edge: {s.Edge}"); break;
                    default: Assert.True(d.X > 8 && MathF.Abs(d.X - d.Y) < 4 && MathF.Abs(d.Y - d.Z) < 4, $"{pulse} is not a white glow at the edge: {s.Edge}"); break;
                }
                f.Frames(30); // half a second: gone
                var after = Sample(f.Capture());
                Assert.True(Vector3.Distance(after.Edge, Flat) < 3, $"{pulse} still shows after half a second: {after.Edge}");
            }
            // Failure is left out of the ranking; only its hue is checked.
            Assert.True(lift[HapticPulse.Light] < lift[HapticPulse.Medium] && lift[HapticPulse.Medium] < lift[HapticPulse.Success],
                $"pulses do not grow light < medium < success: {string.Join(", ", lift)}");
        });
    }

    [WindowFact]
    public void The_flash_fades_within_its_time_and_nothing_shows_while_haptics_are_off()
    {
        WithFlatScene(haptics =>
        {
            // Success lasts 0.3 s: weaker at 0.15 s, gone by 0.32 s.
            haptics.Success();
            float first = (Sample(f.Capture()).Edge - Flat).Length();
            // The pulse is not fired again between the captures, so the three values follow one
            // flash as it fades.
            f.Frames(8);
            float mid = (Sample(f.Capture()).Edge - Flat).Length();
            f.Frames(9);
            float end = (Sample(f.Capture()).Edge - Flat).Length();
            Assert.True(first > mid && mid > 3 && end < 3, $"success at 0, 0.15 and 0.3 s: {first}, {mid}, {end}");

            haptics.Enabled = false;
            haptics.Success();
            haptics.Failure();
            Assert.True((Sample(f.Capture()).Edge - Flat).Length() < 3, "a pulse shows while haptics are off");

            // Switched off during a flash: it stops at once.
            haptics.Enabled = true;
            haptics.Failure();
            // Proves the flash is showing before the switch goes off; without it the next check
            // would pass even if nothing had been drawn.
            Assert.True((Sample(f.Capture()).Edge - Flat).Length() > 30);
            haptics.Enabled = false;
            Assert.True((Sample(f.Capture()).Edge - Flat).Length() < 3, "the flash goes on after haptics went off");
        });
    }

    [WindowFact]
    public void Rapid_light_pulses_keep_a_faint_glow_and_do_not_hide_a_stronger_one()
    {
        WithFlatScene(haptics =>
        {
            haptics.Success();
            f.Frames(1);
            haptics.Light(); // weaker than what is showing: success goes on
            Assert.Equal(HapticPulse.Success, f.Host.Flash.Showing);
            // Lets the success pulse run out, so that peak below holds light pulses only.
            f.Frames(30);
            float peak = 0;
            for (int i = 0; i < 20; i++)
            {
                haptics.Light();
                // Captured straight after each pulse with no pause to fade, so brightness that
                // added up from pulse to pulse would show here.
                peak = MathF.Max(peak, (Sample(f.Capture()).Edge - Flat).Length());
            }
            haptics.Light();
            float single = (Sample(f.Capture()).Edge - Flat).Length();
            Assert.True(peak <= single + 2, $"light pulses build up: {peak} after many, {single} for one");
        });
    }
}
