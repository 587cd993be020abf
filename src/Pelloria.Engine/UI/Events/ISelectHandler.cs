/*
 * Makes an object selectable by a press and tells it when selected.
 */
namespace Pelloria.Engine.UI.Events;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}
