namespace Pelloria.Midi;

/// <summary>A note-on or note-off as a file holds it: channel 1-16, key, velocity, absolute tick.</summary>
internal readonly record struct ChannelMessage(long Tick, bool IsNoteOn, int Channel, int Note, int Velocity);
