using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The language switch of the pause card and the settings drop-down: a row of one button per
/// language (<see cref="TextTables.Choices"/>), each named in its own language, the chosen one lit.
/// </summary>
internal static class LanguageSwitchBuilder
{
    /// <summary>The button of a language in the row: "Language" followed by its index in the choices.</summary>
    public const string ButtonPrefix = "Language";

    /// <summary>The row (or with <paramref name="column"/> the column) of buttons, its middle at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static LanguageSwitch Build(GameObject parent, Vector2 anchor, Vector2 position, Vector2 buttonSize, float gap, float fontSize, bool column = false)
    {
        var row = new GameObject("LanguageSwitch", parent);
        int n = TextTables.Choices.Length;
        float length = n * (column ? buttonSize.Y : buttonSize.X) + (n - 1) * gap;
        row.Place(anchor, column ? new Vector2(buttonSize.X, length) : new Vector2(length, buttonSize.Y), position);
        var language = row.AddComponent<LanguageSwitch>();
        language.chosenColor = Leaf;
        language.otherColor = Ink.WithAlpha(0.55f);
        language.backs = new Engine.Ui.Panel?[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            float step = i - (n - 1) / 2f;
            var at = column ? V(0, -step * (buttonSize.Y + gap)) : V(step * (buttonSize.X + gap), 0);
            var b = Button(row, ButtonPrefix + i, "", language.otherColor, V(0.5f), buttonSize, at, () => language.Choose(index));
            // Each name in its own language, whatever the chosen one: a player finds theirs.
            Label(b.GameObject, "Label", UiText.Table(TextTables.Choices[i])[TextKeys.LanguageName], fontSize, Cream, V(0.5f), buttonSize, Vector2.Zero);
            language.backs[i] = b.GetComponent<Engine.Ui.Panel>();
        }
        return language;
    }
}
