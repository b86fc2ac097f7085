namespace Brickwork.Engine.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when the pointer is released over it after a press on
/// it (on its own graphic or a child's), while it is interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The handlers the scene binds to a click, run in order.</summary>
    public SceneEvent OnClick { get; } = new();

    /// <summary>Released over the button it was pressed on (UI pointer phase).</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
