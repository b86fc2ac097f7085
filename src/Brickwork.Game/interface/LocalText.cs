using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Interface;

/// <summary>
/// Keeps the text on its object in the chosen language: it shows the text under <see cref="Key"/>
/// when enabled and again whenever the player picks another language (an int compared a frame).
/// A text that tells the player to hold names <see cref="ClickKey"/> as well: its words for a player
/// who has hold set to click on, click off, shown instead while that switch is on.
/// </summary>
public sealed partial class LocalText : Component
{
    public string Key = "";
    public string? ClickKey;

    private Text? text;
    private int shown = -1;
    private bool shownClick;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (shown != UiText.Version || shownClick != WantsClick) Show();
    }

    private bool WantsClick => ClickKey != null && AccessOptions.HoldToggle;

    private void Show()
    {
        text ??= GetComponent<Text>();
        shown = UiText.Version;
        shownClick = WantsClick;
        if (text != null) text.Value = UiText.Get(shownClick ? ClickKey! : Key);
    }
}
