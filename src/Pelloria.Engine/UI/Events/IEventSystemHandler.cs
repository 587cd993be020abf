/*
 * Marks the handler interfaces that EventSystem.GetEventHandler can look up.
 */
namespace Pelloria.Engine.UI.Events;

public interface IEventSystemHandler;
