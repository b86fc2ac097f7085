/*
 * Measures on-screen rectangles of the level's interface in four window shapes, upright and wide.
 * Open brings a run to the first stage screen at the given size; a test then opens the drop-down
 * or the counter and compares its rectangle with those that StageParts yields. The last test reads
 * the font size of the switch labels instead.
 */
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>
/// The heads-up extras keep out of the way of what the player presses and reads, at the window shapes
/// the game is played in: the open settings drop-down, the frame-rate counter, the switches' labels.
/// </summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Shapes() => new() { { 720, 1280 }, { 900, 700 }, { 1280, 720 }, { 768, 1024 } };

    private static Rect RectOf(GameObject go) => go.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X 10
    /// and one starting at X 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static GameRun Open(int width, int height)
    {
        // The window size is set before the level scene is reached, and a fill rate of 0 keeps ads
        // from filling the screen under test.
        var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.Host.Pointer.ScreenWidth = width;
        run.Host.Pointer.ScreenHeight = height;
        run.UntilLevelScene();
        run.Tap("StartButton");
        run.Frames(5);
        Assert.True(run.Canvas.selectWaterCementUI!.ActiveInHierarchy);
        return run;
    }

    // What the stage screens give to press or read; each screen's own prompt included.
    private static IEnumerable<(string What, GameObject Go)> StageParts(CanvasControl c)
    {
        // Screens are walked whether or not they are active, so one open drop-down is compared
        // with the parts of later stages without playing through to them.
        foreach (var screen in new[] { c.selectWaterCementUI!, c.touchEndHoldUI!, c.rotateUI!, c.giveCementUI!, c.dropcementUI!, c.selectBrickUI!, c.hitBrickUI! })
            for (int i = 0; i < screen.ChildCount; i++)
            {
                var part = screen.GetChild(i);
                if (part.Name == "PressArea") continue; // the clear panel over the whole screen
                yield return (screen.Name + "/" + part.Name, part);
            }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_open_settings_dropdown_covers_no_stage_button_bar_or_prompt(int width, int height)
    {
        using var run = Open(width, height);
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        var drop = RectOf(run.World.Find("Dropdown")!);
        // A drop-down still closed would cover nothing and let the loop below pass, so its height
        // is checked first.
        Assert.True(drop.Height > 50, "the drop-down did not open");
        foreach (var (what, go) in StageParts(run.Canvas))
            Assert.False(Overlap(drop, RectOf(go)), $"{width}x{height}: the drop-down {drop} covers {what} {RectOf(go)}");
        Assert.True(drop.X >= 0 && drop.Y >= 0 && drop.X + drop.Width <= width && drop.Y + drop.Height <= height, $"the drop-down {drop} leaves the {width}x{height} window");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_frame_rate_counter_covers_no_stage_button_bar_or_prompt(int width, int height)
    {
        using var run = Open(width, height);
        run.Host.Pointer.PressKey(KeyCode.F3);
        run.Frames(1);
        var box = RectOf(run.World.Find("FpsBox")!);
        foreach (var (what, go) in StageParts(run.Canvas))
            Assert.False(Overlap(box, RectOf(go)), $"{width}x{height}: the counter {box} covers {what} {RectOf(go)}");
        // The coin box belongs to the in-game panel, not to a stage screen, so StageParts does not
        // yield it.
        var coins = RectOf(run.Canvas._panelInGame!.Find("CoinBox")!);
        Assert.False(Overlap(box, coins));
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        Assert.False(Overlap(box, RectOf(run.World.Find("Dropdown")!)), "the open settings lie under the counter");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Both_switches_are_labelled_legibly(int width, int height)
    {
        using var run = Open(width, height);
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        foreach (var name in new[] { "SoundLabel", "HapticLabel" })
        {
            var label = run.World.Find(name)!.GetComponent<Text>()!;
            Assert.False(string.IsNullOrWhiteSpace(label.Value));
            Assert.True(label.ScreenFontSize >= 14f, $"{width}x{height}: {name} is {label.ScreenFontSize:0.0} px");
        }
    }
}
