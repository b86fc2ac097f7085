using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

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

    // The language the labels were shown in (the switch beside them may change it).
    private int shownIn = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (shownIn != UiText.Version) Show();
    }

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
        shownIn = UiText.Version;
        if (hold != null) hold.Value = UiText.Get(AccessOptions.HoldToggle ? AccessTexts.HoldToggle : AccessTexts.HoldPress);
        if (size != null) size.Value = UiText.Format(AccessTexts.Size, AccessOptions.InterfaceScale);
        if (motion != null) motion.Value = UiText.Get(AccessOptions.ReducedMotion ? AccessTexts.MotionReduced : AccessTexts.MotionFull);
        if (colours != null) colours.Value = UiText.Get(AccessOptions.ColourBlind ? AccessTexts.MarksColourBlind : AccessTexts.MarksPlain);
    }
}
