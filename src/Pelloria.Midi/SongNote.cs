namespace Pelloria.Midi;

/// <summary>
/// One note of a song file as the reader keeps it: its start and length in ticks, channel 1 to 16,
/// key, velocity and the track it came from. 24 bytes; a song of the largest size keeps 200 000.
/// </summary>
public readonly record struct SongNote(long Tick, long LengthTicks, byte Channel, byte Key, byte Velocity, ushort Track);
