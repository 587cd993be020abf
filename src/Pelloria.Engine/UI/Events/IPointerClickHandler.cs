/*
 * Receives a click when press and release share this handler's object.
 */
namespace Pelloria.Engine.UI.Events;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
