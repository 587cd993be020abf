using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// Reads the sequencer's fixed 28-byte event record (its type, the source address, and the note or
/// controller data that follows at byte 16) into what the MIDI input needs. Decoded events need no
/// running status; those the song book has no use for are left out.
/// </summary>
internal static class AlsaSeqEvent
{
    public const int Size = 28;

    public const byte NoteOn = 6;
    public const byte NoteOff = 7;
    public const byte Controller = 10;
    public const byte ClientExit = 61;
    public const byte PortStart = 63;
    public const byte PortExit = 64;

    private const int SourceOffset = 12;
    private const int DataOffset = 16;

    public static byte Type(ReadOnlySpan<byte> e) => e[0];

    /// <summary>The (client, port) the event came from.</summary>
    public static (int Client, int Port) Source(ReadOnlySpan<byte> e) => (e[SourceOffset], e[SourceOffset + 1]);

    /// <summary>For a port or client announcement, the (client, port) it is about.</summary>
    public static (int Client, int Port) Subject(ReadOnlySpan<byte> e) => (e[DataOffset], e[DataOffset + 1]);

    /// <summary>A note or controller event as the channel message a keyboard would have sent; false for others.</summary>
    public static bool ToMessage(ReadOnlySpan<byte> e, int device, out MidiMessage message)
    {
        message = default;
        if (e.Length < Size)
        {
            return false;
        }
        var channel = (byte)(e[DataOffset] & 0x0F);
        switch (e[0])
        {
            case NoteOn:
                message = new MidiMessage(device, (byte)(0x90 | channel), (byte)(e[DataOffset + 1] & 0x7F), (byte)(e[DataOffset + 2] & 0x7F));
                return true;
            case NoteOff:
                message = new MidiMessage(device, (byte)(0x80 | channel), (byte)(e[DataOffset + 1] & 0x7F), (byte)(e[DataOffset + 2] & 0x7F));
                return true;
            case Controller:
                // snd_seq_ev_ctrl_t: channel, three unused bytes, then the controller number and its value as ints.
                var param = BitConverter.ToUInt32(e.Slice(DataOffset + 4, 4));
                var value = BitConverter.ToInt32(e.Slice(DataOffset + 8, 4));
                message = new MidiMessage(device, (byte)(0xB0 | channel), (byte)(param & 0x7F), (byte)Math.Clamp(value, 0, 127));
                return true;
            default:
                return false;
        }
    }
}
