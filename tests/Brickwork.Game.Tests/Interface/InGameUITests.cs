/*
 * Drives the in-game panel's dials and bars directly, without playing a level. Make builds the
 * panel on a bare canvas in a headless host, and the tests call its setters and read back fill
 * amounts, knob positions, sprites, colours and active flags. Most setters show their result at
 * once; the losing bar moves its fill over several frames, so its test steps the host frame by
 * frame.
 */
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Interface;

public class InGameUITests
{
    /// <summary>
    /// The frame run before returning lets the new panel's components start. The caller owns the
    /// host and must dispose it, which the tests do with a using on the discarded-looking name.
    /// </summary>
    private static (HeadlessHost, InGameUI) Make()
    {
        var host = new HeadlessHost(install: GameServices.Install);
        var canvas = UiKit.Canvas("Canvas");
        var panel = LevelCanvasBuilder.BuildInGame(canvas);
        host.Frame();
        return (host, panel.GetComponent<InGameUI>()!);
    }

    /// <summary>
    /// The fill is the share left, 1 - cur / all, and the knob follows it from 250 down to -250.
    /// For 4 and 1 the fill is 0.75 and the knob stands at -250 + 500 * 0.75 = 125.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1f, 250f)]
    [InlineData(10, 10, 0f, -250f)]
    [InlineData(10, 15, 0f, -250f)] // past the end: fill stored as 0, knob clamped
    [InlineData(4, 1, 0.75f, 125f)]
    public void LineBar_ShowsTheRemainingShare(float all, float cur, float fill, float knobX)
    {
        var (host, ui) = Make();
        using var _ = host;
        ui.SetLinePBar(all, cur);
        Assert.True(ui.RegionLineBar!.ActiveSelf);
        Assert.Equal(fill, ui.Fill!.FillAmount, 4);
        Assert.Equal(knobX, ui.ImageLineKnob!.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(1, false, false, false, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, false, true, false, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(3, false, true, true, false)]
    [InlineData(3, true, true, true, true)]
    [InlineData(4, true, false, false, false)]
    [InlineData(0, true, false, false, false)]
    public void StageBar_MarksTheStagesBefore_AndThisOneWhenDone(int stage, bool done, bool m1, bool m2, bool m3)
    {
        var (host, ui) = Make();
        using var _ = host;
        // Lights all three marks first, so the call under test has to clear marks as well as set
        // them. Stage 2 not done must then leave only the first, and stages 0 and 4, outside the
        // range, must leave none.
        ui.SetStageBar(3, true);
        ui.SetStageBar(stage, done);
        Assert.Equal(new[] { m1, m2, m3 }, new[] { ui._stageComplete1!.ActiveSelf, ui._stageComplete2!.ActiveSelf, ui._stageComplete3!.ActiveSelf });
    }

    /// <summary>
    /// The angle is 500 - 280 * cur / all: 1 of 4 gives 500 - 70 = 430. With 8 of 4 the formula
    /// would give -60, so the share is held at 1 and the dial stops at 220.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 430f)]
    [InlineData(4, 0, 500f)]
    [InlineData(4, 8, 220f)]
    public void ArrowDial_TurnsFrom500DownTo220(float all, float cur, float angle)
    {
        var (host, ui) = Make();
        using var _ = host;
        ui.SetRadialBarArrow(all, cur);
        Assert.Equal(angle, ui.ImageRadialKnob!.Rotation, 3);
        Assert.True(ui.RegionRadialBar!.ActiveSelf);
    }

    [Fact]
    public void SimpleBar_TurnsHappyOnlyAbove99Percent_AndHidesTheOtherDials()
    {
        var (host, ui) = Make();
        using var _ = host;
        // The other two dials are switched on by hand, since the checks that they get hidden would
        // prove nothing if they were already off.
        ui._regionRadialBarArrow!.SetActive(true);
        ui._regionRadialBarLosing!.SetActive(true);
        ui.SetRadialBarSimple(100, 99);
        Assert.Equal(0.99f, ui._fillBarSimple!.FillAmount, 4);
        Assert.Same(ui._smileySimpleDefault!.Sprite, ui._smileySimple!.Sprite);
        Assert.Equal(ui._colorSimpleStart, ui._fillBarSimple.Color);
        Assert.False(ui._regionRadialBarArrow.ActiveSelf);
        Assert.False(ui._regionRadialBarLosing.ActiveSelf);
        Assert.True(ui._regionRadialBarSimple!.GetComponent<Animator>()!.IsTriggerSet("anim"));

        // 99 of 100 above kept the default face and the start colour; the full value changes both,
        // so the limit itself does not count as happy.
        ui.SetRadialBarSimple(100, 100);
        Assert.Same(ui._smileySimpleHappy!.Sprite, ui._smileySimple.Sprite);
        Assert.Equal(ui._colorSimpleDone, ui._fillBarSimple.Color);
    }

    /// <summary>
    /// Face and colour have separate limits: five faces share three colours. At 0.2 the face has
    /// already left FaceLosing while the colour is still the lost one, and 0.9 and 1 differ in face
    /// but not in colour.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "FaceLosing", "lost")]
    [InlineData(0f, "FaceLosing", "lost")]
    [InlineData(0.2f, "FaceBead", "lost")]   // 0.2 is not over 0.2
    [InlineData(0.5f, "FaceStart", "start")]
    [InlineData(0.8f, "FaceStart", "start")]
    [InlineData(0.9f, "FaceGood", "done")]
    [InlineData(1f, "FaceHappy", "done")]
    public void LosingBar_FaceAndColourByRange(float fill, string face, string colour)
    {
        var (host, ui) = Make();
        using var _ = host;
        ui.SetRadialBarLosing(fill);
        // The expected sprite is read from the named child of the dial, so the test follows
        // whatever picture the builder put there.
        var holder = ui._regionRadialBarLosing!.Find(face)!.GetComponent<Image>()!;
        Assert.Same(holder.Sprite, ui._smileyLosing!.Sprite);
        var want = colour switch { "lost" => ui._colorLosingLost, "start" => ui._colorLosingStart, _ => ui._colorLosingDone };
        Assert.Equal(want, ui._fillBarLosing!.Color);
    }

    [Fact]
    public void LosingBar_StepsDownOverElevenFrames_WithTheBadParticle()
    {
        var (host, ui) = Make();
        using var _ = host;
        ui.SetRadialBarLosing(0.7f);
        // Lets the rise to 0.7 finish, so that the fall below starts from a settled value.
        host.RunFrames(14);
        Assert.Equal(0.7f, ui._fillBarLosing!.FillAmount, 5);
        Assert.False(ui._particleBead!.IsPlaying);

        ui._particleGood!.Stop(clear: true); // the rise to 0.7 played the good one
        ui.SetRadialBarLosing(0.5f);
        var seen = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            host.Frame();
            seen.Add(ui._fillBarLosing.FillAmount);
        }
        Assert.True(ui._particleBead.IsPlaying);
        Assert.False(ui._particleGood!.IsPlaying);
        // After a frame's wait: 0.7, 0.68, 0.66 … one step a frame, eleven steps.
        Assert.Equal(0.7f, seen[0], 4);
        Assert.Equal(0.68f, seen[1], 4);
        // The step is (0.7 - 0.5) / 10 = 0.02, so seen[9] is about 0.52, one step short of the
        // target.
        Assert.NotEqual(0.5f, seen[9]);
        Assert.Equal(0.5f, seen[10]);        // lands exactly on the target
        Assert.Equal(0.5f, seen[^1]);

        // Both particles are cleared so that one found playing afterwards can only come from the
        // call with the unchanged value.
        ui._particleBead.Stop(clear: true);
        ui._particleGood.Stop(clear: true);
        ui.SetRadialBarLosing(0.5f);
        host.RunFrames(3);
        Assert.False(ui._particleBead.IsPlaying); // same value: neither particle
        Assert.False(ui._particleGood.IsPlaying);
    }

    /// <summary>
    /// The type names the dial to keep, and case counts: "losing" hides the other two, "all" hides
    /// the three of them, and "Simple" with a capital matches nothing and leaves them as they were.
    /// </summary>
    [Theory]
    [InlineData("Simple", true, true, true)]
    [InlineData("all", false, false, false)]
    [InlineData("losing", false, false, true)]
    public void FalseRadialBars_MatchesTheTypeExactly(string type, bool arrow, bool simple, bool losing)
    {
        var (host, ui) = Make();
        using var _ = host;
        ui._regionRadialBarArrow!.SetActive(true);
        ui._regionRadialBarSimple!.SetActive(true);
        ui._regionRadialBarLosing!.SetActive(true);
        ui.FalseRadialBars(type);
        Assert.Equal(new[] { arrow, simple, losing }, new[] { ui._regionRadialBarArrow.ActiveSelf, ui._regionRadialBarSimple.ActiveSelf, ui._regionRadialBarLosing.ActiveSelf });
    }

    [Fact]
    public void Set_ShowsTheStoredCoinsAndLevel()
    {
        var (host, ui) = Make();
        using var _ = host;
        Prefs.SetInt(PrefKeys.CoinCount, 42);
        Prefs.SetInt(PrefKeys.NumLevel, 7);
        // The test supplies its own level label, so it can check the text being filled and then
        // take the label away to check the null case.
        ui.NumLevel = UiKit.Label(ui.GameObject, "NumLevel", "", 40, Color.Black, UiKit.V(0.5f), UiKit.V(100), UiKit.V(0));
        ui.Set();
        Assert.Equal("42", ui.CoinCounter!.Value);
        Assert.Equal("7", ui.NumLevel.Value);
        ui.NumLevel = null;
        ui.Set(); // an unset text is skipped
    }
}
