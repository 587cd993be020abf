namespace Pelloria.Midi;

/// <summary>A note-on or note-off at a sample time from the song's start; Channel is the MIDI channel 0 to 15.</summary>
public readonly record struct ScheduledEvent(long SampleTime, bool IsNoteOn, byte Channel, byte Key, byte Velocity);
