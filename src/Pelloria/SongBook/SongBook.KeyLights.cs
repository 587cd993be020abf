using Pelloria.Engine.Scene;
using Pelloria.Midi;

public sealed partial class SongBook
{
    [NotCopied]
    private readonly SongKeyLights _songKeyLights = new();

    // The player whose sound the lit keys follow.
    [NotCopied]
    private SongFilePlayer? _lightsPlayer;

    /// <summary>
    /// True while a key should look pressed: held by a finger, the mouse or a computer key, sounded by the
    /// playing song, or waiting to be played in follow me.
    /// </summary>
    public bool IsKeyLit(int note) =>
        ((uint)note < (uint)KeysState.Length && KeysState[note].Note is not null) || _songKeyLights.IsSounding(note)
        || (_follow?.IsWaitingFor(note) ?? false) || IsFoldedNoteHeld(note);

    // A MIDI keyboard's note beyond the 25 keys lights the key an octave multiple away, where follow me looks for it.
    private bool IsFoldedNoteHeld(int note)
    {
        if (note is < FollowAlong.LowestNote or > FollowAlong.HighestNote)
        {
            return false;
        }
        for (var n = note % 12; n < KeysState.Length; n += 12)
        {
            if (n != note && KeysState[n].Note is not null && FollowAlong.Fold(n) == note)
            {
                return true;
            }
        }
        return false;
    }

    // Keys light with the sound, not with the frames: the song starts when the sound device first asks for
    // it, and a frame that took long would otherwise leave the keys behind what is heard.
    private void UpdateSongKeyLights()
    {
        if (_lightsPlayer is { IsDestroyed: false } player && player.TryGetSoundedMs(out var timeMs))
        {
            _songKeyLights.Advance((float)timeMs);
        }
    }
}
