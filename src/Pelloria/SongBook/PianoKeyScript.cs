using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

/// <summary>
/// The pointer handler of one on-screen key. The release goes to the key that took the press, wherever
/// the pointer is by then; a pointer sliding onto another key hands its note over to that key (see
/// <see cref="KeyGlide"/>), and one sliding off the keys keeps its note until it lifts.
/// </summary>
public sealed class PianoKeyScript : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>True on black keys.</summary>
    public bool sharp;

    /// <summary>The song book told of presses and releases.</summary>
    public SongBook? song;

    /// <summary>The key's MIDI note number.</summary>
    public int keyID;

    [NotCopied]
    private KeyGlide? _glide;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Glide().Press(eventData.pointerId, this);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Glide().Release(eventData.pointerId);
    }

    /// <summary>Moves of a pressed pointer come here, to the key first pressed, wherever the pointer is.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var under = EventSystem.GetEventHandler<IPointerDownHandler>(eventData.pointerCurrentRaycast);
        Glide().MoveOnto(eventData.pointerId, under?.GetComponent<PianoKeyScript>());
    }

    // A key outside a keyboard (a lone test key) keeps its own table.
    private KeyGlide Glide() => _glide ??= GetComponentInParent<KeyboardLayout>()?.Glide ?? new KeyGlide();
}
