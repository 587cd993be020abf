namespace Pelloria.Midi;

/// <summary>A note-on or note-off as a file holds it: channel 1-16, key, velocity, absolute tick. Sixteen bytes, a long song holds many.</summary>
internal readonly record struct ChannelMessage(long Tick, bool IsNoteOn, byte Channel, byte Note, byte Velocity);
