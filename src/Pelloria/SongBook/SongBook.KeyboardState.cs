using Pelloria.Midi;

public sealed partial class SongBook
{
    /// <summary>The state of one key: its note number, where its note began on the roll, and the note sounding for it.</summary>
    public sealed class KeyboardState
    {
        /// <summary>The MIDI note number; equal to the record's index in <see cref="KeysState"/>.</summary>
        public int Key;

        /// <summary>Where the key's current note began, in roll units (192 per second).</summary>
        public float Time;

        /// <summary>The note-on event sounding for this key; null while the key is silent.</summary>
        public NoteEvent? Note;
    }
}
