using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 unless set) shown by a
/// fill rectangle and a handle whose anchors follow it. The player sets it by pressing and dragging
/// on the track while it is <see cref="Selectable.Interactable"/>; a progress bar is a slider that is
/// not.
/// <para>
/// The track is the parent rectangle of <see cref="Handle"/>, else of <see cref="Fill"/>, else the
/// slider's own. The fill's anchors span 0..value along <see cref="Direction"/> (its cross-axis
/// anchors are kept), so give it a size delta of 0 on that axis; the handle's anchors sit at the value.
/// </para>
/// </summary>
public sealed partial class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private UiRect? fill;
    private UiRect? handle;
    private SliderDirection direction;

    /// <summary>Raised after <see cref="Value"/> changed, by the player or by code.</summary>
    public SceneEvent OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; SetValue(this.value); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; SetValue(this.value); }
    }

    /// <summary>The value, kept within the range: beyond it reads as its ends, NaN as the minimum.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value);
    }

    /// <summary>Where the value stands in the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            return hi > lo ? (value - lo) / (hi - lo) : 0;
        }
        set
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            SetValue(lo + (hi - lo) * MathX.Clamp01(value));
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle that grows with the value (the bar's fill); may be unset.</summary>
    public UiRect? Fill
    {
        get => fill;
        set { fill = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value (a knob); may be unset.</summary>
    public UiRect? Handle
    {
        get => handle;
        set { handle = value; UpdateVisuals(); }
    }

    private void SetValue(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : v < lo ? lo : v > hi ? hi : v;
        if (v == value)
        {
            UpdateVisuals(); // the range may have moved under an unchanged value
            return;
        }
        value = v;
        UpdateVisuals();
        OnValueChanged.Invoke();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fill != null)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            SetAxis(ref min, axis, Reversed ? 1 - t : 0);
            SetAxis(ref max, axis, Reversed ? 1 : t);
            fill.SetAnchors(min, max);
        }
        if (handle != null)
        {
            float at = Reversed ? 1 - t : t;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>A press on the track sets the value under the pointer (UI pointer phase).</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    /// <summary>Dragging after a press on the slider moves the value with the pointer (UI pointer phase).</summary>
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var track = handle?.ParentRect ?? fill?.ParentRect ?? owner.GetComponent<UiRect>();
        if (track == null || !track.TryScreenToLocal(screen, out var local)) return;
        var r = track.Rect;
        float t = Vertical
            ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0)
            : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }
}
