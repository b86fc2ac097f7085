namespace Brickwork.Engine.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when the pointer is released over it after a press on
/// it (on its own graphic or a child's), while it is interactable.
/// </summary>
public sealed partial class Button : Selectable, IPointerClickHandler
{
    /// <summary>The handlers the scene binds to a click, run in order.</summary>
    public SceneEvent OnClick { get; } = new();

    /// <summary>
    /// The panel's default control: Space or Enter clicks it while it can be reached — live,
    /// interactable, and the topmost press target at its own centre (so one under a pause overlay
    /// or a full-screen ad is out of reach).
    /// </summary>
    public bool IsDefault { get; set; }

    /// <summary>Released over the button it was pressed on (UI pointer phase).</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
