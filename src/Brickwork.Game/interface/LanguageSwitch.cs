using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Interface;

/// <summary>
/// A row of one button per language, each named in its own language; the chosen one is lit (the
/// default, never chosen, lights English, which it speaks). A press stores the choice and every text
/// on screen follows it at once.
/// </summary>
public sealed partial class LanguageSwitch : Component
{
    public Panel?[] backs = new Panel?[TextTables.Choices.Length];
    public Color chosenColor;
    public Color otherColor;

    private int shown = -1;

    protected override void OnEnable() => Light();

    protected override void Update()
    {
        if (shown != UiText.Version) Light();
    }

    /// <summary>The button's press: <paramref name="index"/> into <see cref="TextTables.Choices"/>.</summary>
    public void Choose(int index) => UiText.Choose(TextTables.Choices[index]);

    private void Light()
    {
        shown = UiText.Version;
        var language = UiText.Language;
        if (language == Language.Default) language = Language.English;
        for (int i = 0; i < backs.Length; i++)
            if (backs[i] is { } back) back.Color = TextTables.Choices[i] == language ? chosenColor : otherColor;
    }
}
