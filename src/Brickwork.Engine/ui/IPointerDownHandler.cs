
namespace Brickwork.Engine.Ui;

/// <summary>A UI press landed on this element (the topmost raycast target under the pointer).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
