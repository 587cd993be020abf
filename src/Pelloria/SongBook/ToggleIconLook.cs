using Pelloria.Engine.UI;

/// <summary>Shows one icon on a round toggle while it is off and another while it is on (record, then stop).</summary>
public sealed class ToggleIconLook : ToggleLook
{
    public Graphic? offIcon;
    public Graphic? onIcon;

    protected override void Show(bool isOn)
    {
        if (offIcon is not null)
        {
            offIcon.enabled = !isOn;
        }
        if (onIcon is not null)
        {
            onIcon.enabled = isOn;
        }
    }
}
