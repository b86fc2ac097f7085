namespace Brickwork.Engine.Ui;

/// <summary>How an <see cref="Image"/> shows less than all of itself when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>A strip growing from the left (or from the right with <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,

    /// <summary>A strip growing from the bottom (or from the top with <see cref="FillOrigin.Top"/>).</summary>
    Vertical,

    /// <summary>A sector swept around the centre, starting at the middle of the origin's side.</summary>
    Radial360,
}
