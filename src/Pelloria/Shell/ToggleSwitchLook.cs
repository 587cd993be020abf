using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

/// <summary>Draws a toggle as a sliding switch: the knob moves to the right and the track lights up when on.</summary>
public sealed class ToggleSwitchLook : ToggleLook
{
    public Image? track;
    public RectTransform? knob;
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    /// <summary>Gap between the knob and the track's end.</summary>
    public float knobInset = 6f;

    protected override void Show(bool isOn)
    {
        if (track is not null)
        {
            track.color = isOn ? onColor : offColor;
        }
        if (knob is not null)
        {
            var x = isOn ? 1f : 0f;
            knob.anchorMin = new Vector2(x, 0.5f);
            knob.anchorMax = new Vector2(x, 0.5f);
            knob.pivot = new Vector2(x, 0.5f);
            knob.anchoredPosition = new Vector2(isOn ? -knobInset : knobInset, 0f);
        }
    }
}
