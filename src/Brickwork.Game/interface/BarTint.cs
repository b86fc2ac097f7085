using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content on a stage's progress bar: late in each frame, after the stage has moved the bar, its
/// fill takes <see cref="ProgressColour"/> at the bar's value (red at 0 blending to green at 1 and
/// bright between), whatever plain blend the stage wrote into it.
/// </summary>
internal sealed partial class BarTint : Component
{
    public Slider? bar;
    public Image? fill;

    protected override void LateUpdate()
    {
        if (bar != null && fill != null) fill.Color = ProgressColour.At(bar.Value);
    }
}
