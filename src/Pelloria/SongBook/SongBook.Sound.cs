using Pelloria.Engine.Storage;
using Pelloria.Midi;

public sealed partial class SongBook
{
    /// <summary>The preference that keeps the child's sound, by its General MIDI program.</summary>
    internal const string SoundKey = "SongBookSound";

    /// <summary>Raised when the sound the song book plays with changes, for the picker to show it.</summary>
    internal event Action<SongSound>? SoundChanged;

    /// <summary>The sound the keys, playback and follow me use now: the child's choice, or a loaded song's own.</summary>
    internal SongSound Sound => _liveSynth?.Sound ?? SongSounds.Piano;

    /// <summary>The picker's handler: the keys play with <paramref name="sound"/> from now on, and after a relaunch.</summary>
    public void ChooseSound(SongSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        Preferences.SetInt(SoundKey, sound.Program);
        Preferences.Save();
        // A song playing was started on the synthesizer being replaced: it ends, as the play button then says.
        if (SeqTimeUpdate && !isRecording)
        {
            ToggleReset(false);
        }
        // A take is written with the sound it was played with last; a loaded song's file keeps its own.
        if (isRecording && midiFileWriter is not null)
        {
            midiFileWriter.Program = sound.Program;
        }
        UseSound(sound);
    }

    private static SongSound ChosenSound()
    {
        var program = Preferences.GetInt(SoundKey, SongSounds.Piano.Program);
        return SongSounds.All.FirstOrDefault(s => s.Program == program) ?? SongSounds.Piano;
    }

    private void UseSound(SongSound sound)
    {
        if (_liveSynth is null || _liveSynth.Sound == sound)
        {
            return;
        }
        _liveSynth.UseSound(sound);
        SoundChanged?.Invoke(sound);
    }
}
