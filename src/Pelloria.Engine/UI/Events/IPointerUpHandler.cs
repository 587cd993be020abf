/*
 * Hears a press end by release, cancel or another object's drag.
 */
namespace Pelloria.Engine.UI.Events;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
