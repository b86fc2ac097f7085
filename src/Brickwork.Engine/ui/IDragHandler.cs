
namespace Brickwork.Engine.Ui;

/// <summary>The pointer moved while held after a press on this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
