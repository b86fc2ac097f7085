namespace Brickwork.Engine.Ui;

/// <summary>A filled rectangle with rounded corners: backgrounds, cards, full-screen press areas (a clear panel still takes the pointer).</summary>
public sealed partial class Panel : UiGraphic
{
    private float cornerRadius;

    /// <summary>Corner radius in canvas units; negative values read as 0.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value > 0 ? value : 0;
    }

    /// <summary>The corner radius in screen pixels (the smaller of the rectangle's two screen scales).</summary>
    public float ScreenCornerRadius
    {
        get
        {
            var r = Rect;
            if (r == null) return cornerRadius;
            var m = r.LocalToScreen;
            float sx = new System.Numerics.Vector2(m.M11, m.M12).Length();
            float sy = new System.Numerics.Vector2(m.M21, m.M22).Length();
            return cornerRadius * MathF.Min(sx, sy);
        }
    }
}
