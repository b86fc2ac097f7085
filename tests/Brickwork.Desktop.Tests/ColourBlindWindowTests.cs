using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The colour-blind palette as the three common kinds of colour blindness see the window: the bot plays
/// level 1 with it on, and on the screenshots the trowel mark stays apart from the bed around it, and
/// the pour bar's fill from its track, for every kind.
/// </summary>
public sealed class ColourBlindWindowTests
{
    private const float Apart = 12f; // ΔE: plainly different at a glance

    [WindowFact]
    public async Task WithTheColourBlindPalette_TheMarkAndTheBar_StandApartFromWhatSurroundsThem_ForEveryKind()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "colour-blind-level1");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var (code, output, err) = await ChildRun.Probe("autoplay-shots", "1", shots, "1", "720x1280", "ColourBlind=1");
        Assert.True(code == 0, $"{output}\n{err}");

        var marks = Directory.GetFiles(shots, "*-marks.png").Single();
        var at = File.ReadAllText(Path.ChangeExtension(marks, ".txt")).Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var min = new Vector2(at[0], at[1]);
        var max = new Vector2(at[2], at[3]);
        var size = max - min;
        // The mark's middle half, against a band round it half as wide again.
        var inside = Mean(marks, min + size * 0.25f, max - size * 0.25f, null);
        var around = Mean(marks, min - size * 0.5f, max + size * 0.5f, (min - size * 0.05f, max + size * 0.05f));

        var pour = Directory.GetFiles(shots, "*-pour.png").Single();
        // The bar: 720 × 64 canvas units, its middle 300 below the top of the 1080 × 1920 canvas (scale 2/3 here).
        float s = 720f / 1080f, top = 1280f - 300f * s, mid = 360f;
        var fill = Mean(pour, new Vector2(mid - 330f * s, top - 8f), new Vector2(mid - 200f * s, top + 8f), null);
        var track = Mean(pour, new Vector2(mid + 250f * s, top - 8f), new Vector2(mid + 320f * s, top + 8f), null);

        var report = new List<string>();
        bool ok = true;
        foreach (var kind in Enum.GetValues<ColourVision.Kind>())
        {
            float mark = ColourVision.DeltaE(ColourVision.Simulate(inside, kind), ColourVision.Simulate(around, kind));
            float bar = ColourVision.DeltaE(ColourVision.Simulate(fill, kind), ColourVision.Simulate(track, kind));
            report.Add($"{kind}: mark {mark:F1}, bar {bar:F1}");
            ok &= mark > Apart && bar > Apart;
        }
        Assert.True(ok, $"ΔE under {Apart}: " + string.Join("; ", report) + $" (mark {inside} on {around}, fill {fill} on {track})");
    }

    // The mean sRGB colour (0..1) of a box of window pixels (y up), leaving out a box inside it.
    private static unsafe Vector3 Mean(string png, Vector2 min, Vector2 max, (Vector2 Min, Vector2 Max)? hole)
    {
        var image = Raylib.LoadImage(png);
        Color* px = Raylib.LoadImageColors(image);
        try
        {
            var sum = Vector3.Zero;
            int n = 0;
            for (int y = Math.Max(0, (int)min.Y); y < Math.Min(image.Height, (int)max.Y); y++)
            {
                for (int x = Math.Max(0, (int)min.X); x < Math.Min(image.Width, (int)max.X); x++)
                {
                    if (hole is var (a, b) && x >= a.X && x <= b.X && y >= a.Y && y <= b.Y) continue;
                    var c = px[(image.Height - 1 - y) * image.Width + x];
                    sum += new Vector3(c.R, c.G, c.B) / 255f;
                    n++;
                }
            }
            Assert.True(n > 0, $"no pixels between {min} and {max}");
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(image);
        }
    }
}
