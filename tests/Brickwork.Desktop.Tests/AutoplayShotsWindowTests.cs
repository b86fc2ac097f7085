using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>The attract mode in the real window: a screenshot of every stage of level 3 as the bot plays it, each showing something new.</summary>
public sealed class AutoplayShotsWindowTests
{
    private static readonly string[] Stages = ["choice", "pour", "mix", "scoop", "marks", "spread", "drag", "hammer", "win", "panel"];

    [WindowFact]
    public async Task Level3_PlayedByTheBotInTheWindow_ShowsEveryStage_EachShotNotBlank_AndUnlikeTheOneBefore_WithSwipeAndStirArrowsToRead()
    {
        // Kept with the test's output as its artefacts.
        var shots = Path.Combine(AppContext.BaseDirectory, "autoplay-level3");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var (code, output, err) = await ChildRun.Probe("autoplay-shots", "3", shots);
        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Contains("levels=1 ", output, StringComparison.Ordinal);

        var files = Directory.GetFiles(shots, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        var names = new List<string>();
        foreach (var f in files) names.Add(Path.GetFileNameWithoutExtension(f)[3..]);
        Assert.Equal(Stages, names);
        Grid? before = null;
        foreach (var file in files)
        {
            var shot = Grid.Of(file);
            Assert.True(shot.Spread > 12f, $"{Path.GetFileName(file)} looks blank (brightness spread {shot.Spread:F1})");
            if (before != null)
            {
                float changed = shot.ChangedShare(before);
                Assert.True(changed > 0.02f, $"{Path.GetFileName(file)} is hardly different from the shot before ({changed:P1} of it changed)");
            }
            before = shot;
        }

        // The swipe hint's box (760 × 260 canvas units, its middle 380 above the bottom of a 1080 × 1920
        // canvas) shows an arrow either side of the hand, each a bold shape in the arrows' brick red: a
        // few thousand pixels of it, where a thin needle in a small square would be a dash of a hundred.
        var (left, right) = RedEitherSide(files[Array.IndexOf(Stages, "spread")], 160f / 1080, 920f / 1080, 250f / 1920, 510f / 1920);
        Assert.True(left > 1200 && right > 1200, $"the swipe hint's arrows are {left} and {right} pixels of red: too small to read");

        // The stir hint's box (760 × 300, its middle 420 up) has its ring on the left: the circular arrow
        // over it is a few thousand pixels of full brick red (the ring behind it is paler), where a
        // needle in a small square in its middle would be a few dozen.
        var (stir, _) = RedEitherSide(files[Array.IndexOf(Stages, "mix")], 160f / 1080, 920f / 1080, 270f / 1920, 570f / 1920, over: 90);
        Assert.True(stir > 1500, $"the stir hint's arrow is {stir} pixels of red: too small to read");
    }

    /// <summary>
    /// Pixels of a strong red (red above green and blue by <paramref name="over"/>) in the left and right
    /// halves of a box given in fractions of the picture (x from the left, y from the bottom).
    /// </summary>
    private static unsafe (int Left, int Right) RedEitherSide(string png, float x0, float x1, float y0, float y1, int over = 60)
    {
        var image = Raylib.LoadImage(png);
        Color* px = Raylib.LoadImageColors(image);
        int left = 0, right = 0;
        try
        {
            int w = image.Width, h = image.Height, mid = (int)((x0 + x1) / 2 * w);
            for (int y = (int)((1 - y1) * h); y < (int)((1 - y0) * h); y++)
            {
                for (int x = (int)(x0 * w); x < (int)(x1 * w); x++)
                {
                    var c = px[y * w + x];
                    if (c.R < c.G + over || c.R < c.B + over) continue;
                    if (x < mid) left++;
                    else right++;
                }
            }
        }
        finally
        {
            Raylib.UnloadImageColors(px);
            Raylib.UnloadImage(image);
        }
        return (left, right);
    }

    /// <summary>A screenshot's brightness averaged over cells of a coarse grid: enough to tell a blank or an unchanged picture.</summary>
    private sealed class Grid
    {
        private const int Columns = 36, Rows = 64;
        private readonly float[] cells = new float[Columns * Rows];

        public float Spread { get; private set; }

        public static unsafe Grid Of(string png)
        {
            var image = Raylib.LoadImage(png);
            Assert.True(image.Width > 0 && image.Height > 0, "not a picture: " + png);
            var grid = new Grid();
            var counts = new int[Columns * Rows];
            Color* px = Raylib.LoadImageColors(image);
            try
            {
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var c = px[y * image.Width + x];
                        int cell = y * Rows / image.Height * Columns + x * Columns / image.Width;
                        grid.cells[cell] += 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
                        counts[cell]++;
                    }
                }
            }
            finally
            {
                Raylib.UnloadImageColors(px);
                Raylib.UnloadImage(image);
            }
            float sum = 0, squares = 0;
            for (int i = 0; i < grid.cells.Length; i++)
            {
                grid.cells[i] /= Math.Max(1, counts[i]);
                sum += grid.cells[i];
                squares += grid.cells[i] * grid.cells[i];
            }
            float mean = sum / grid.cells.Length;
            grid.Spread = MathF.Sqrt(Math.Max(0f, squares / grid.cells.Length - mean * mean));
            return grid;
        }

        /// <summary>The share of cells whose brightness moved by more than a tenth of the range.</summary>
        public float ChangedShare(Grid other)
        {
            int changed = 0;
            for (int i = 0; i < cells.Length; i++) if (MathF.Abs(cells[i] - other.cells[i]) > 25f) changed++;
            return changed / (float)cells.Length;
        }
    }
}
