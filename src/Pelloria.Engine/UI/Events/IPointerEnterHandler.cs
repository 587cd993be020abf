/*
 * Hears pointer 0 arrive, and makes its object one that hover tracks.
 */
namespace Pelloria.Engine.UI.Events;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
