/*
 * Checks the bar colour in two ways: by sampling ProgressColour.At across and beyond its range,
 * and by reading the fill of the real pour bar while a StageRun player pours. Both go through
 * AssertBright, which splits a colour with ProgressColour.Hsv and holds its saturation and value
 * to fixed floors.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The bars' fill: red at 0, green at 1, and bright all the way between (never olive or brown).</summary>
public class ProgressColourTests
{
    private static float Max(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));

    private static void AssertBright(Color c, string where)
    {
        var (_, s, v) = ProgressColour.Hsv(c);
        Assert.True(v >= 0.72f && s >= 0.55f, $"{where}: {c} (saturation {s:0.00}, value {v:0.00}) reads dull");
    }

    [Fact]
    public void The_blend_runs_from_red_to_green_bright_all_the_way_through_orange_and_yellow()
    {
        var red = ProgressColour.At(0f);
        var green = ProgressColour.At(1f);
        Assert.True(red.R > 0.8f && red.G < 0.35f && red.B < 0.35f, $"0 is not red: {red}");
        Assert.True(green.G > 0.7f && green.R < 0.35f && green.B < 0.45f, $"1 is not green: {green}");
        // Starting at -1 lets the first sample pass with any hue from 0 up. After that each hue
        // may fall at most 0.01 below the one before, so the blend can only move from red toward
        // green.
        float hue = -1f;
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            var c = ProgressColour.At(t);
            AssertBright(c, $"t = {t:0.00}");
            var (h, _, _) = ProgressColour.Hsv(c);
            Assert.True(h >= hue - 0.01f, $"t = {t:0.00}: the hue turned back ({hue:0.0} -> {h:0.0})");
            hue = h;
        }
        // Halfway is yellow, not the olive (0.5, 0.5, 0) a straight blend gives.
        var mid = ProgressColour.At(0.5f);
        Assert.InRange(ProgressColour.Hsv(mid).H, 45f, 90f);
        // Input outside 0 to 1 is clamped: -2 gives the colour of 0, and 3 the colour of 1.
        Assert.Equal(ProgressColour.At(0f), ProgressColour.At(-2f));
        Assert.Equal(ProgressColour.At(1f), ProgressColour.At(3f));
    }

    [Fact]
    public void The_pour_bar_shows_the_bright_blend_as_it_fills()
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!;
        var fill = pour.progressBar!.GameObject.Find("FillArea")!.Find("Fill")!.GetComponent<Image>()!;
        p.Until(() => pour.ok, "the sack to rise");
        p.Press(p.ScreenCentre);
        // Holds the highest bar value whose colour was compared. The callback returns early near
        // both ends, so without the later check on seen the test could pass with no comparison
        // made.
        float seen = 0;
        p.AfterFrame = () =>
        {
            float v = pour.progressBar!.Value;
            if (v <= 0.05f || v >= 0.95f) return;
            AssertBright(fill.Color, $"bar at {v:0.00}");
            Assert.Equal(ProgressColour.At(v), fill.Color);
            seen = MathF.Max(seen, v);
        };
        p.Until(() => pour.progressBar!.Value > 0.6f, "the bar past halfway");
        p.Release();
        Assert.True(seen > 0.5f);
        Assert.True(Max(fill.Color) > 0.7f);
    }
}
