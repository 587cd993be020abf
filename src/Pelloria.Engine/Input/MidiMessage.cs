namespace Pelloria.Engine.Input;

/// <summary>
/// One channel message from a MIDI device: its status byte and up to two data bytes, and the device it
/// came from. Fixed size, so that backends queue it without allocating.
/// </summary>
public readonly record struct MidiMessage(int Device, byte Status, byte Data1, byte Data2)
{
    /// <summary>Controller number of the sustain (damper) pedal.</summary>
    public const byte SustainController = 64;

    /// <summary>The message type, the status byte's upper four bits (0x80 note off … 0xE0 pitch bend).</summary>
    public byte Type => (byte)(Status & 0xF0);

    /// <summary>Channel 0 to 15.</summary>
    public int Channel => Status & 0x0F;

    public byte Note => Data1;

    public byte Velocity => Data2;

    /// <summary>A note-on with a velocity above 0.</summary>
    public bool IsNoteOn => Type == 0x90 && Data2 > 0;

    /// <summary>A note-off, or a note-on with velocity 0, which devices send for a release.</summary>
    public bool IsNoteOff => Type == 0x80 || (Type == 0x90 && Data2 == 0);

    /// <summary>True for a sustain pedal message; <see cref="PedalDown"/> tells which way it moved.</summary>
    public bool IsSustain => Type == 0xB0 && Data1 == SustainController;

    /// <summary>The pedal is down from half its travel on, as the MIDI standard has it (64 and up).</summary>
    public bool PedalDown => Data2 >= 64;
}
