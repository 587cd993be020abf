using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The look of a toggle, redrawn only when its value changes: a toggle set from code, by a group or by
/// a tap shows the same, since the look reads the value each frame rather than listening for it.
/// </summary>
public abstract class ToggleLook : Behaviour
{
    public Toggle? toggle;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (toggle is null)
        {
            return;
        }
        var on = toggle.isOn ? 1 : 0;
        if (on == _shown)
        {
            return;
        }
        _shown = on;
        Show(toggle.isOn);
    }

    /// <summary>Draws the toggle as on or off.</summary>
    protected abstract void Show(bool isOn);
}
