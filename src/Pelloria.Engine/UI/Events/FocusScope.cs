using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI.Events;

/// <summary>
/// Where keyboard focus may go and what Escape does. A modal scope (a card or a dialogue) keeps Tab
/// and the arrows among its own controls while it is shown; the one shown last is on top. A scope
/// that is not modal (a scene's root) only names what Escape does when no card is open.
/// </summary>
public sealed class FocusScope : Behaviour
{
    public bool modal = true;

    /// <summary>The button Escape presses: a card's close or keep button, a scene's way back.</summary>
    public Button? cancelButton;

    /// <summary>Where focus goes when a card is shown after a key press, or at a scene's first Tab; unset, the first in reading order.</summary>
    public Selectable? firstFocus;

    /// <summary>The control that had focus when this scope was shown, given it back when the scope goes.</summary>
    [NotCopied]
    internal SceneObject? returnFocus;

    protected override void OnEnable() => sceneObject.World?.GetSystem<UISystem>()?.Focus.Push(this);

    protected override void OnDisable() => sceneObject.World?.GetSystem<UISystem>()?.Focus.Remove(this);
}
