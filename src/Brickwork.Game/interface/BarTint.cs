using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content on a stage's progress bar: late in each frame, after the stage has moved the bar, its
/// fill takes <see cref="ProgressColour"/> at the bar's value (red at 0 blending to green at 1 and
/// bright between; orange to blue in the colour-blind palette), whatever plain blend the stage wrote
/// into it; a full bar shows its tick (<see cref="done"/>), so it reads as full without its colour.
/// </summary>
internal sealed partial class BarTint : Component
{
    public Slider? bar;
    public Image? fill;
    public GameObject? done;

    protected override void LateUpdate()
    {
        if (bar == null) return;
        if (fill != null) fill.Color = ProgressColour.At(bar.Value, AccessOptions.ColourBlind);
        bool full = bar.Value >= 1f;
        if (done != null && done.ActiveSelf != full) done.SetActive(full);
    }
}
