using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Shows a key as pressed (shaded, its label sunk a little) while its note sounds, whether a finger,
/// the mouse or a computer key holds it.
/// </summary>
public sealed class KeyPressLook : Behaviour
{
    /// <summary>A shade over the key, visible only while pressed.</summary>
    public Graphic? shade;

    /// <summary>The label moved down while pressed.</summary>
    public RectTransform? label;

    public float sinkUnits = 6f;

    [NotCopied]
    private PianoKeyScript? key;

    [NotCopied]
    private bool shown;

    [NotCopied]
    private Vector2 labelRest;

    protected override void Start()
    {
        key = GetComponent<PianoKeyScript>();
        labelRest = label?.anchoredPosition ?? Vector2.Zero;
        Apply(false);
    }

    protected override void LateUpdate()
    {
        var pressed = IsSounding();
        if (pressed != shown)
        {
            Apply(pressed);
        }
    }

    private bool IsSounding()
    {
        var song = key?.song;
        if (song is null || key is null)
        {
            return false;
        }
        var states = song.KeysState;
        return (uint)key.keyID < (uint)states.Length && states[key.keyID].Note is not null;
    }

    private void Apply(bool pressed)
    {
        shown = pressed;
        if (shade is not null)
        {
            // The tint shows or hides the shade without rebuilding its mesh.
            shade.tint = pressed ? Color.White : Color.Clear;
        }
        if (label is not null)
        {
            label.anchoredPosition = pressed ? labelRest - new Vector2(0f, sinkUnits) : labelRest;
        }
    }
}
