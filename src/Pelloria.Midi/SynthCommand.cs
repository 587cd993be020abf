namespace Pelloria.Midi;

internal enum SynthCommandKind : byte
{
    LiveNoteOn,
    LiveNoteOff,
    AllNotesOff,
    AllNotesOffImmediate,
    SongNotesOff,
    SongNotesOffImmediate,
}

/// <summary>One live command for the audio thread; Channel is the MIDI channel 0 to 15.</summary>
internal readonly record struct SynthCommand(SynthCommandKind Kind, byte Channel, byte Key, byte Velocity);
