using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>Reads CoreMIDI's packet lists; plain bytes, so it is tested on every system.</summary>
internal static class CoreMidiPackets
{
    /// <summary>
    /// Posts the channel messages of a MIDIPacketList (a packet count, then packets of a time stamp, a
    /// length and the bytes); true when any was posted. The span may run past the list: only what the
    /// counts say is read.
    /// </summary>
    public static bool Read(ReadOnlySpan<byte> list, MidiByteDecoder decoder, int device, MidiInbox inbox, bool arm)
    {
        var count = BitConverter.ToUInt32(list[..4]);
        var offset = 4;
        var posted = false;
        for (uint p = 0; p < count; p++)
        {
            var length = BitConverter.ToUInt16(list.Slice(offset + CoreMidiApi.PacketLengthOffset, 2));
            var data = list.Slice(offset + CoreMidiApi.PacketDataOffset, length);
            for (var b = 0; b < data.Length; b++)
            {
                if (decoder.Feed(data[b], device, out var message))
                {
                    posted |= inbox.PostMessage(message);
                }
            }
            offset = CoreMidiApi.NextPacketOffset(offset, length, arm);
        }
        return posted;
    }
}
