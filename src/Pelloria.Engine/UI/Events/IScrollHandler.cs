/*
 * Takes wheel turns over its object or a child without a handler.
 */
namespace Pelloria.Engine.UI.Events;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
