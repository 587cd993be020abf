/*
 * Alerts the drag target at press time, before any movement.
 */
namespace Pelloria.Engine.UI.Events;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
