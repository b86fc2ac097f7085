using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

public class QualityControllerTests
{
    private const int Settle = QualityController.SettleFrames;
    private const int Window = QualityController.WindowFrames;

    /// <summary>Feeds frames of <paramref name="ms"/> until the level changes; the frames it took (or -1 within <paramref name="max"/>).</summary>
    private static int FramesToChange(QualityController c, Func<int, double> ms, int max = 20_000)
    {
        for (int i = 0; i < max; i++)
            if (c.Observe(ms(i))) return i + 1;
        return -1;
    }

    // Each machine as a frame time per level (high, medium, low, lowest): where auto comes to rest,
    // from the start a GPU gets and from the one a renderer on the processor gets (which tries
    // multisampling only when the frames below it foresee that it fits).
    [Theory]
    [InlineData(2.0, 1.5, 1.0, 0.8, 0, 0)]       // a GPU: full quality stays
    [InlineData(14.0, 6.5, 4.0, 3.0, 0, 1)]      // just under the line at high: stays once tried (not foreseen on the processor)
    [InlineData(14.5, 4.2, 2.0, 1.5, 0, 0)]      // 720x1280 on software GL, quiet: multisampling fits
    [InlineData(14.0, 7.5, 4.0, 3.0, 1, 1)]      // medium not fast enough to risk high
    [InlineData(21.0, 9.0, 5.0, 4.0, 1, 1)]      // 1440x2560 on software GL: medium
    [InlineData(46.0, 21.0, 11.0, 9.0, 2, 2)]    // 2160x3840 on software GL: low
    [InlineData(60.0, 30.0, 17.0, 12.0, 3, 3)]   // 2160x3840 on a busy machine: lowest
    [InlineData(90.0, 60.0, 30.0, 20.0, 3, 3)]   // hopeless: the cheapest, and no step past it
    public void Auto_comes_to_rest_at_the_best_level_that_keeps_its_frames_under_the_line(double high, double medium, double low, double lowest, int onGpu, int onProcessor)
    {
        foreach (bool software in (bool[])[false, true])
        {
            int expected = software ? onProcessor : onGpu;
            var c = new QualityController(RenderQuality.Choice.Auto, software);
            int start = c.Level;
            double[] cost = [high, medium, low, lowest];
            for (int i = 0; i < 10_000; i++) c.Observe(cost[c.Level]);
            Assert.Equal(expected, c.Level);
            // At rest: a level that fits is never left, and one that did not fit is tried again only
            // rarely (each failed try doubles the wait, so few tries in a long run).
            Assert.True(c.Changes <= Math.Abs(start - expected) + 2 * 7, $"{c.Changes} changes in 10,000 frames from level {start}");
        }
    }

    [Fact]
    public void Every_level_is_named_by_the_choice_that_forces_it_and_the_quality_option_takes_that_name()
    {
        for (int level = 0; level < RenderQuality.Levels.Length; level++)
        {
            var choice = RenderQuality.ChoiceOf(level);
            Assert.Equal(level, RenderQuality.IndexOf(choice));
            Assert.Equal(choice, CommandLineSpec.QualityOf(RenderQuality.Levels[level].Name.ToUpperInvariant()));
            Assert.Equal(RenderQuality.Levels[level].Name, choice.ToString().ToLowerInvariant());
        }
    }

    // A level tried keeps its target's memory as the process's peak: on the processor, auto tries
    // nothing better than the level the frames say fits (the measured frames of the level below
    // already say the better one cannot keep up), nor than where it starts.
    [Theory]
    [InlineData(14.0, 7.5, 4.0, 3.0, 1)]
    [InlineData(23.4, 6.8, 3.0, 2.0, 1)]   // 1080x1920, quiet: medium is fast, yet multisampling would cost 3.4 of it
    [InlineData(14.0, 6.5, 4.0, 3.0, 1)]
    [InlineData(21.0, 9.0, 5.0, 4.0, 1)]
    [InlineData(46.0, 21.0, 9.0, 7.0, 2)]
    [InlineData(60.0, 30.0, 17.0, 12.0, 3)]
    [InlineData(90.0, 60.0, 30.0, 20.0, 3)]
    public void Auto_on_the_processor_never_tries_a_level_better_than_it_keeps(double high, double medium, double low, double lowest, int expected)
    {
        var c = new QualityController(RenderQuality.Choice.Auto, softwareGl: true);
        double[] cost = [high, medium, low, lowest];
        int start = c.Level, best = c.Level;
        for (int i = 0; i < 10_000; i++)
        {
            c.Observe(cost[c.Level]);
            best = Math.Min(best, c.Level);
        }
        Assert.Equal(expected, c.Level);
        Assert.Equal(Math.Min(start, expected), best);
    }

    // A GPU starts below multisampling, the processor at the smallest target; both step up a level
    // once the frames are fast.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Auto_starts_low_and_steps_up_once_frames_are_fast(bool software, int start)
    {
        var c = new QualityController(RenderQuality.Choice.Auto, software);
        Assert.Equal(start, c.Level);
        Assert.Equal(Settle + QualityController.FirstUpWindows * Window, FramesToChange(c, _ => 3.0));
        Assert.Equal(start - 1, c.Level);
    }

    // GL_RENDERER as drivers give it: a GPU driver built on LLVM is not the processor's renderer.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void A_renderer_on_the_processor_is_told_from_its_name(string renderer, bool software) =>
        Assert.Equal(software, GlNative.IsSoftware(renderer));

    private static QualityController FromHigh() => new(RenderQuality.Levels.Length, 0, forced: false);

    [Fact]
    public void A_very_slow_window_steps_down_at_once_a_slow_one_only_when_the_next_is_slow_too()
    {
        var c = FromHigh();
        Assert.Equal(Settle + Window, FramesToChange(c, _ => 40.0));
        Assert.Equal(1, c.Level);
        // Slow but not twice the budget: two windows after the new level settles.
        Assert.Equal(Settle + 2 * Window, FramesToChange(c, _ => 16.0));
        Assert.Equal(2, c.Level);
    }

    [Fact]
    public void A_few_long_frames_in_a_window_move_nothing()
    {
        var c = FromHigh();
        // Two hitches in every window of thirty (a scene load, a collection): under the 90th percentile.
        Assert.Equal(-1, FramesToChange(c, i => i % Window < 2 ? 120.0 : 6.0, 3000));
        Assert.Equal(0, c.Level);
    }

    [Fact]
    public void A_level_that_proved_too_slow_is_tried_again_after_a_wait_that_doubles()
    {
        // Medium is fast enough to try high each time; high is too slow each time.
        var c = FromHigh();
        Assert.Equal(Settle + Window, FramesToChange(c, _ => 40.0));
        var waits = new List<int>();
        for (int tries = 0; tries < 4; tries++)
        {
            Assert.Equal(1, c.Level);
            // Medium's frames grow faster after its first window, so high looks as if it would fit now.
            waits.Add(FramesToChange(c, i => i < Settle + Window ? 5.0 : 1.5));
            Assert.Equal(0, c.Level);
            Assert.Equal(Settle + Window, FramesToChange(c, _ => 40.0));
        }
        int first = Settle + Window * QualityController.FirstUpWindows * 2;
        Assert.Equal([first, Settle + 2 * (first - Settle), Settle + 4 * (first - Settle), Settle + 8 * (first - Settle)], waits);
    }

    // High took 16 ms where medium's next frames take 5: it costs 3.2 times medium.
    [Theory]
    [InlineData(5.0, false)]   // 16 ms again: not tried before the longest wait
    [InlineData(4.8, false)]   // 15.4 ms: still just over the line
    [InlineData(4.5, true)]    // 14.4 ms: under it, tried after the doubled wait
    [InlineData(3.0, true)]    // 9.6 ms
    public void A_level_that_proved_too_slow_is_tried_again_soon_only_when_the_frames_say_it_would_fit(double later, bool soon)
    {
        var c = FromHigh();
        Assert.Equal(Settle + 2 * Window, FramesToChange(c, _ => 16.0));
        Assert.Equal(1, c.Level);
        int waited = FramesToChange(c, i => i < Settle + Window ? 5.0 : later);
        int doubled = Settle + Window * (QualityController.FirstUpWindows << 1);
        int longest = Settle + Window * (QualityController.FirstUpWindows << QualityController.MaxDoublings);
        Assert.Equal(soon ? doubled : longest, waited);
        Assert.Equal(0, c.Level);
    }

    [Fact]
    public void Frames_after_a_change_are_not_judged()
    {
        var c = FromHigh();
        Assert.Equal(Settle + Window, FramesToChange(c, _ => 40.0));
        // The new target's first frames are slow (made, caches cold): only what follows counts.
        Assert.Equal(-1, FramesToChange(c, i => i < Settle ? 200.0 : 10.0, 2000));
        Assert.Equal(1, c.Level);
    }

    [Theory]
    [InlineData("high", 0)]
    [InlineData("medium", 1)]
    [InlineData("low", 2)]
    [InlineData("lowest", 3)]
    public void A_forced_level_holds_however_fast_or_slow_the_frames(string choice, int level)
    {
        foreach (bool software in (bool[])[false, true])
        {
            var c = new QualityController(Enum.Parse<RenderQuality.Choice>(choice, ignoreCase: true), software);
            Assert.Equal(level, c.Level);
            Assert.Equal(-1, FramesToChange(c, _ => 80.0, 1000));
            Assert.Equal(-1, FramesToChange(c, _ => 1.0, 5000));
            Assert.Equal(level, c.Level);
        }
    }

    [Theory]
    [InlineData(720, 1280, 0, 720, 1280)]
    [InlineData(720, 1280, 2, 360, 640)]
    [InlineData(2160, 3840, 2, 1080, 1920)]
    [InlineData(361, 641, 2, 181, 321)]
    [InlineData(2160, 3840, 3, 720, 1280)]
    [InlineData(720, 1280, 3, 240, 427)]
    public void The_scene_is_drawn_at_the_levels_scale_of_the_window(int w, int h, int level, int sw, int sh) =>
        Assert.Equal((sw, sh), RenderQuality.Levels[level].SceneSize(w, h));
}
