namespace Brickwork.Engine.Ui;

/// <summary>Where a <see cref="Text"/> sits inside its rectangle.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
