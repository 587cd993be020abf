/*
 * Tells an object's behaviours that it has lost the selection.
 */
namespace Pelloria.Engine.UI.Events;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
