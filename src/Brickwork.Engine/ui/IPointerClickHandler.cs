
namespace Brickwork.Engine.Ui;

/// <summary>The pointer was released over the element it was pressed on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
