/*
 * Receives pointer moves once a drag has begun, including the first.
 */
namespace Pelloria.Engine.UI.Events;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
