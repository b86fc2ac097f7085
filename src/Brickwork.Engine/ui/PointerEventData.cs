using System.Numerics;

namespace Brickwork.Engine;

/// <summary>What a UI element is told about a pointer event (screen pixels, origin bottom left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the press landed on.</summary>
    public Component? PressTarget { get; internal set; }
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
