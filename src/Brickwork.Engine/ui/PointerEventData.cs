using System.Numerics;

namespace Brickwork.Engine;

/// <summary>
/// What a UI element is told about a pointer event (screen pixels, origin bottom left). One record
/// per world, reused for every event: read it during the call; a copy kept for later sees the next
/// event's values.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame (on a press too: the frame's movement, often zero).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press in progress went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the press in progress landed on (the topmost raycast target), or null.</summary>
    public UiGraphic? PressTarget { get; internal set; }
}

/// <summary>A UI press landed on this element (the topmost raycast target under the pointer).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>The pointer moved while held after a press on this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

/// <summary>The pointer was released after a press on this element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>The pointer was released over the element it was pressed on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
