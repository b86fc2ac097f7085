using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// The four switches of the gentler controls and the colour-blind marks (on the pause overlay): each
/// press flips or steps its option in the settings store, and every label says what is on now.
/// </summary>
public sealed partial class AccessSwitches : Component
{
    public Text? hold;
    public Text? size;
    public Text? motion;
    public Text? colours;

    protected override void OnEnable() => Show();

    public void ToggleHold()
    {
        AccessOptions.SetHoldToggle(!AccessOptions.HoldToggle);
        Show();
    }

    public void NextSize()
    {
        AccessOptions.NextInterfaceScale();
        Show();
    }

    public void ToggleMotion()
    {
        AccessOptions.SetReducedMotion(!AccessOptions.ReducedMotion);
        Show();
    }

    public void ToggleColours()
    {
        AccessOptions.SetColourBlind(!AccessOptions.ColourBlind);
        Show();
    }

    private void Show()
    {
        if (hold != null) hold.Value = AccessOptions.HoldToggle ? AccessTexts.HoldToggle : AccessTexts.HoldPress;
        if (size != null) size.Value = string.Format(CultureInfo.InvariantCulture, AccessTexts.Size, AccessOptions.InterfaceScale);
        if (motion != null) motion.Value = AccessOptions.ReducedMotion ? AccessTexts.MotionReduced : AccessTexts.MotionFull;
        if (colours != null) colours.Value = AccessOptions.ColourBlind ? AccessTexts.MarksColourBlind : AccessTexts.MarksPlain;
    }
}
