using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>Shows one icon on a round toggle while it is off and another while it is on (record, then stop).</summary>
public sealed class ToggleIconLook : Behaviour
{
    public Toggle? toggle;
    public Graphic? offIcon;
    public Graphic? onIcon;

    private int shown = -1;

    protected override void LateUpdate()
    {
        if (toggle is null)
        {
            return;
        }
        var on = toggle.isOn ? 1 : 0;
        if (on == shown)
        {
            return;
        }
        shown = on;
        if (offIcon is not null)
        {
            offIcon.enabled = on == 0;
        }
        if (onIcon is not null)
        {
            onIcon.enabled = on == 1;
        }
    }
}
