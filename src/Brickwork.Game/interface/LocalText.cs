using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Interface;

/// <summary>
/// Keeps the text on its object in the chosen language: it shows the text under <see cref="Key"/>
/// when enabled and again whenever the player picks another language (an int compared a frame).
/// </summary>
public sealed partial class LocalText : Component
{
    public string Key = "";

    private Text? text;
    private int shown = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (shown != UiText.Version) Show();
    }

    private void Show()
    {
        text ??= GetComponent<Text>();
        shown = UiText.Version;
        if (text != null) text.Value = UiText.Get(Key);
    }
}
