namespace Brickwork.Engine.Ui;

/// <summary>
/// A line (or lines, split at '\n') of text in its rectangle. Texts do not take the pointer unless
/// <see cref="UiGraphic.RaycastTarget"/> is set: a label over a press area must not swallow its presses.
/// </summary>
public sealed partial class Text : UiGraphic
{
    private string value = "";
    private float fontSize = 48;

    public const string DefaultFont = "Default";

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Glyph height in canvas units; negative values read as 0.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 ? value : 0;
    }

    /// <summary>The font's name; the window falls back to its default font for a name it does not know.</summary>
    public string Font { get; set; } = DefaultFont;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Glyph height in screen pixels: the font size times the vertical scale of the rectangle on the screen.</summary>
    public float ScreenFontSize
    {
        get
        {
            var r = Rect;
            if (r == null) return fontSize;
            var m = r.LocalToScreen;
            return fontSize * new System.Numerics.Vector2(m.M21, m.M22).Length();
        }
    }
}
