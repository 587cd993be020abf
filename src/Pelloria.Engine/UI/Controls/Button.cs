using Pelloria.Engine.Listeners;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.UI;

/// <summary>A control that tells its listeners when it is clicked, if it is usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    /// <summary>Runs after the click when Enter presses the button: a list row's Enter opens what Space only chooses.</summary>
    public UIEvent onSubmit = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }

    /// <summary>Pressed from the keyboard, as a tap would, and with Enter also submitted.</summary>
    public void Press(bool enter)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
        if (enter)
        {
            onSubmit.Invoke();
        }
    }
}
