/*
 * Hears pointer 0 leave an object that also handles entering.
 */
namespace Pelloria.Engine.UI.Events;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
