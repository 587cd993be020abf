/*
 * Takes a press on its object or on a child without a handler.
 */
namespace Pelloria.Engine.UI.Events;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
