namespace Pelloria.Midi;

/// <summary>A note-on or note-off at a sample time from the song's start; Channel is the synthesizer channel 0 to 15 it sounds on: the note's own MIDI channel, or a spare one where its key already sounds there.</summary>
public readonly record struct ScheduledEvent(long SampleTime, bool IsNoteOn, byte Channel, byte Key, byte Velocity);
