using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.Tests.UI;

/// <summary>Writes the pointer presses and releases its object receives, with the pointer's id.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Journal { get; init; } = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{name}:down:{eventData.pointerId}");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{name}:up:{eventData.pointerId}");
}
