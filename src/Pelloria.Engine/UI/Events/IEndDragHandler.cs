/*
 * Hears a begun drag end, by release or by cancel.
 */
namespace Pelloria.Engine.UI.Events;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
