namespace Brickwork.Engine;

/// <summary>A filled rectangle with rounded corners: backgrounds, cards, full-screen press areas (a clear panel still takes the pointer).</summary>
public sealed class Panel : UiGraphic
{
    private float cornerRadius;

    /// <summary>Corner radius in canvas units; negative values read as 0.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value > 0 ? value : 0;
    }
}
