/*
 * Tells the drag target once that a press became a drag.
 */
namespace Pelloria.Engine.UI.Events;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
