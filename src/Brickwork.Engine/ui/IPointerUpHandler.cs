
namespace Brickwork.Engine.Ui;

/// <summary>The pointer was released after a press on this element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
