using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// Something a canvas draws on its object's <see cref="UiRect"/>: a <see cref="Panel"/>, an
/// <see cref="Image"/> or a <see cref="Text"/>. It is drawn while its object is active and it is
/// enabled; a raycast target also takes the pointer (see <see cref="UiSystem"/>).
/// </summary>
public abstract partial class UiGraphic : Component, IColorTarget
{
    private UiRect? rect;
    private bool reportedNoRect;

    // The button or slider whose look tints this graphic, if any.
    internal Selectable? tinter;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this element takes pointer presses (and hides what lies below it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of the look of the button or slider that targets it.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var s = tinter;
            if (s == null || !s.IsActiveAndEnabled || s.TargetGraphic != this) return c;
            var t = s.CurrentTint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }

    /// <summary>The rectangle on the same object; null if the object has none (then nothing is drawn).</summary>
    public UiRect? Rect => rect ??= owner.GetComponent<UiRect>();

    /// <summary>Logs, once per element, that it cannot be drawn; false then.</summary>
    internal bool CheckRect()
    {
        if (Rect != null) return true;
        if (!reportedNoRect)
        {
            reportedNoRect = true;
            owner.World.Log.Content($"'{owner.Name}' has a {GetType().Name} but no UiRect; it is not drawn and takes no pointer.");
        }
        return false;
    }

    internal override void EngineEnable() => World.Ui.MarkDrawOrderDirty();

    internal override void EngineDisable() => World.Ui.MarkDrawOrderDirty();

    internal override void EngineAfterCopy()
    {
        rect = null;
        tinter = null; // the copy's own button, if it has one, claims it when it wakes
        reportedNoRect = false;
    }
}
