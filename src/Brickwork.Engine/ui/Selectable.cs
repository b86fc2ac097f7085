using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// A control the player presses: it takes presses on itself and its children (so they do not reach
/// a press area behind it) and shows a look for its state by tinting its
/// <see cref="TargetGraphic"/>. A control that is not <see cref="Interactable"/> gets no pointer
/// events at all: a press on it goes on up the hierarchy as if it were not there.
/// </summary>
public abstract partial class Selectable : Component, IPointerDownHandler
{
    private UiGraphic? targetGraphic;

    // Set by the UI system during the pointer phase of each frame.
    internal bool pointerInside;
    internal bool pointerDown;
    internal bool registered;

    /// <summary>Whether it takes the pointer. While off it gets no pointer events, also in the middle of a press.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor = Color.White;
    // Clear at a glance on any colour: hover a sixth darker, pressed a third.
    public Color HoverColor = new(0.84f, 0.84f, 0.84f);
    public Color PressedColor = new(0.66f, 0.66f, 0.66f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the look; when unset, the first graphic on the same object at enable.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value) return;
            if (targetGraphic != null && targetGraphic.tinter == this) targetGraphic.tinter = null;
            targetGraphic = value;
            if (value != null) value.tinter = this;
        }
    }

    /// <summary>The look to show now (read by the window when it draws).</summary>
    public SelectState State
    {
        get
        {
            if (!Interactable) return SelectState.Disabled;
            if (pointerDown) return pointerInside ? SelectState.Pressed : SelectState.Normal;
            if (pointerInside && !owner.World.Pointer.Held) return SelectState.Hover;
            return SelectState.Normal;
        }
    }

    /// <summary>The tint of the current <see cref="State"/>.</summary>
    public Color CurrentTint => State switch
    {
        SelectState.Disabled => DisabledColor,
        SelectState.Pressed => PressedColor,
        SelectState.Hover => HoverColor,
        _ => NormalColor,
    };

    /// <summary>A press landed on this control or one of its children (UI pointer phase).</summary>
    public virtual void OnPointerDown(PointerEventData e) => pointerDown = true;

    internal override void EngineEnable()
    {
        var g = targetGraphic ?? owner.GetComponent<UiGraphic>();
        targetGraphic = null;
        TargetGraphic = g;
        World.Ui.AddSelectable(this);
    }

    internal override void EngineDisable()
    {
        pointerInside = pointerDown = false;
        World.Ui.RemoveSelectable(this);
    }

    internal override void EngineAfterCopy()
    {
        pointerInside = pointerDown = registered = false;
    }
}
