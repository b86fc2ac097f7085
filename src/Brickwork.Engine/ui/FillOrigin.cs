namespace Brickwork.Engine.Ui;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (anything else reads as Left), vertical
/// fills Bottom or Top (anything else reads as Bottom), radial fills any side.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Left,
    Top,
    Right,
}
