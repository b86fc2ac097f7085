namespace Brickwork.Game.Content.Art;

/// <summary>How a sprite fills the rectangle of the image that shows it.</summary>
public enum SpriteFit
{
    /// <summary>Kept square, as large as fits, centred (icons never squash).</summary>
    Fit,
    /// <summary>
    /// Stretched sideways with its round ends kept: the left and right halves of the picture become caps
    /// half the rectangle's height wide, and its middle column spans the rest (bars of any length).
    /// </summary>
    Slice,
}
