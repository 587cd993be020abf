using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Shows a key as pressed while it sounds, whether a finger, the mouse or a computer key holds it or the
/// playing song sounds its note: the key turns brighter and sinks in, its shadow gone under it. Its
/// letter stays drawn over the face, as readable as at rest.
/// </summary>
public sealed class KeyPressLook : Behaviour
{
    /// <summary>The key's face, brightened while pressed.</summary>
    public Image? face;

    /// <summary>The face's drop shadow, hidden while the key is pressed in.</summary>
    public Shadow? shadow;

    /// <summary>How far towards white the face turns while pressed, 0 to 1.</summary>
    public float brighten = 0.4f;

    /// <summary>How far the key sinks while pressed, in layout units.</summary>
    public float sinkUnits = 5f;

    [NotCopied]
    private PianoKeyScript? key;

    [NotCopied]
    private bool _shown;

    [NotCopied]
    private Color _restColor;

    /// <summary>True while the key shows its pressed look.</summary>
    public bool Shown => _shown;

    protected override void Start() => key = GetComponent<PianoKeyScript>();

    protected override void LateUpdate()
    {
        var pressed = key?.song is { } song && song.IsKeyLit(key.keyID);
        if (pressed != _shown)
        {
            Apply(pressed);
        }
    }

    private void Apply(bool pressed)
    {
        _shown = pressed;
        if (face is not null)
        {
            // The rest colour is the one the keyboard gave the key, read as the press begins.
            if (pressed)
            {
                _restColor = face.color;
            }
            face.color = pressed ? Color.Lerp(_restColor, Color.White, brighten) : _restColor;
        }
        if (shadow is not null)
        {
            shadow.enabled = !pressed;
        }
        // The keyboard places keys by their x only; the sink is the one change made to their y.
        var rt = (RectTransform)transform;
        rt.anchoredPosition += new Vector2(0f, pressed ? -sinkUnits : sinkUnits);
    }
}
