using Pelloria.Engine.Listeners;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>A control that tells its listeners when it is clicked, if it is usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }
}
