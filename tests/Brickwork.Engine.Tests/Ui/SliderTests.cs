/*
 * Checks how a Slider keeps its value in range, moves the anchors of its fill and handle, raises
 * its change event and answers the pointer. Each test builds the same slider through MakeSlider in
 * a fresh UiFixture world and then sets properties or drives the pointer. The pointer tests use
 * screen pixels: the 600-wide track is centred on a 1080-wide screen and so runs from x 240 to
 * 840.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class SliderTests
{
    /// <summary>A 600 × 40 slider in the middle of the screen with a fill and a handle, each in a stretched area.</summary>
    private static Slider MakeSlider(GameObject parent)
    {
        var back = UiFixture.Panel("slider", parent, Vector2.Zero, new(600, 40));
        var slider = back.GameObject.AddComponent<Slider>();
        var fillArea = new GameObject("Fill Area", back.GameObject).AddComponent<UiRect>();
        fillArea.Stretch();
        // The anchors start at (0, 0) and (0, 1) with no extra size, so the fill is as high as its
        // area and has no width until the slider moves an anchor.
        var fill = UiFixture.Rect("Fill", fillArea.GameObject, Vector2.Zero, new(0, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().RaycastTarget = false;
        var handleArea = new GameObject("Handle Area", back.GameObject).AddComponent<UiRect>();
        handleArea.Stretch();
        var handle = UiFixture.Rect("Handle", handleArea.GameObject, new(0, 0.5f), new(40, 40), Vector2.Zero);
        handle.GameObject.AddComponent<Panel>();
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    /// <summary>
    /// Values outside the range go to the nearer end, and NaN goes to the minimum. The normalized
    /// value is the share of the range: 15 in 10 to 20 gives 5 / 10 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, 25f, 20f)]
    [InlineData(10f, 20f, 15f, 15f)]
    public void Value_IsKeptWithinTheRange(float min, float max, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui.Root);
        // For the 10 to 20 rows the minimum is for a moment above the default maximum of 1, and
        // the slider has to get through that without keeping a wrong value.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal((expected - min) / (max - min), slider.NormalizedValue);
    }

    [Fact]
    public void NarrowingTheRange_PullsTheValueIn()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui.Root);
        slider.Value = 0.8f;
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        // The fill is full because 0.5 is now the maximum, although the stored value went down.
        Assert.Equal(1f, slider.Fill!.AnchorMax.X);
    }

    /// <summary>
    /// The reversed directions measure from the far end: at 0.3 the fill covers 0.7 to 1 and the
    /// handle sits at 1 - 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.3f, 0f, 0.3f, 0.3f)]
    [InlineData(SliderDirection.RightToLeft, 0.3f, 0.7f, 1f, 0.7f)]
    [InlineData(SliderDirection.BottomToTop, 0.3f, 0f, 0.3f, 0.3f)]
    [InlineData(SliderDirection.TopToBottom, 0.3f, 0.7f, 1f, 0.7f)]
    public void FillAndHandle_FollowTheValue(SliderDirection direction, float value, float fillMin, float fillMax, float handleAt)
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui.Root);
        slider.Direction = direction;
        slider.Value = value;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float Axis(Vector2 v) => vertical ? v.Y : v.X;
        Assert.Equal(fillMin, Axis(slider.Fill!.AnchorMin), 5);
        Assert.Equal(fillMax, Axis(slider.Fill.AnchorMax), 5);
        Assert.Equal(handleAt, Axis(slider.Handle!.AnchorMin), 5);
        Assert.Equal(handleAt, Axis(slider.Handle.AnchorMax), 5);
        if (!vertical)
        {
            // The cross axis is left as the content set it, and the fill's size on the screen follows.
            Assert.Equal(0f, slider.Fill.AnchorMin.Y);
            Assert.Equal(1f, slider.Fill.AnchorMax.Y);
            Assert.Equal(600 * value, slider.Fill.ScreenRect.Width, 3);
        }
    }

    /// <summary>
    /// The event compares stored values, after limiting: 0 to 0.5 and 0.5 to 1 are changes, the two
    /// repeats are not.
    /// </summary>
    [Fact]
    public void OnValueChanged_IsRaisedOncePerChange()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui.Root);
        int changes = 0;
        slider.OnValueChanged.AddListener(() => changes++);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 2f; // stored as 1
        slider.Value = 3f; // still 1
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// A press jumps to the pointer and a drag follows it: (390 - 240) / 600 = 0.25 and (690 - 240)
    /// / 600 = 0.75. Only the x position counts for this direction.
    /// </summary>
    [Fact]
    public void PressAndDrag_SetTheValueUnderThePointer()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui.Root);
        var h = ui.Host;
        h.Press(new Vector2(390, 960)); // a quarter along the 600-wide track
        h.Frame();
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(SelectState.Pressed, slider.State);
        h.MoveTo(new Vector2(690, 975));
        h.Frame();
        Assert.Equal(0.75f, slider.Value, 4);
        // The handle's pivot lands exactly under the pointer, at 240 + 0.75 × 600.
        Assert.Equal(690, slider.Handle!.ScreenPivot.X, 2);
        h.MoveTo(new Vector2(2000, 960)); // past the end, and off the slider
        h.Frame();
        Assert.Equal(1f, slider.Value);
        h.Release();
        h.Frame();
        h.MoveTo(new Vector2(390, 960)); // moving without a press changes nothing
        h.Frame();
        Assert.Equal(1f, slider.Value);
    }

    /// <summary>
    /// Code can still set the value of a slider that is not interactable; only the pointer is
    /// refused. An interactable one would have jumped to 0.75 at this press.
    /// </summary>
    [Fact]
    public void ProgressBar_NotInteractable_KeepsItsValue_AndLetsThePressThroughToTheScreen()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        var presses = screen.GameObject.AddComponent(new DownProbe());
        var bar = MakeSlider(screen.GameObject);
        bar.Interactable = false;
        bar.Value = 0.4f;
        ui.Host.Drag(new Vector2(690, 960), new Vector2(300, 960), 3);
        Assert.Equal(0.4f, bar.Value);
        Assert.Equal(1, presses.Downs);
    }
}
