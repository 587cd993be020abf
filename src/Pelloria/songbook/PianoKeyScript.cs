using Pelloria.Engine.Scene;
using Pelloria.Engine.UI.Events;

/// <summary>
/// The pointer handler of one on-screen key. The release goes to the key that took the press, wherever
/// the pointer is by then, so a finger sliding off a key still ends its note.
/// </summary>
public sealed class PianoKeyScript : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True on black keys.</summary>
    public bool sharp;

    /// <summary>The song book told of presses and releases.</summary>
    public SongBook? song;

    /// <summary>The key's MIDI note number.</summary>
    public int keyID;

    public void OnPointerDown(PointerEventData eventData) => song?.UIkeyDown(sharp, keyID);

    public void OnPointerUp(PointerEventData eventData) => song?.UIkeyUp(sharp, keyID);
}
