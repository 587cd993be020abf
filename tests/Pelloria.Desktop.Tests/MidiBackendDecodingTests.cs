/*
 * Checks the decoders behind each system MIDI backend with hand-built input, so no device or sound
 * server is needed. ALSA records come from Record, which fills a blank event at fixed offsets, and
 * go through AlsaSeqEvent. JACK port names and Windows packed integers are passed straight in as
 * inline cases. The CoreMIDI test builds a whole packet list with AddPacket, reads it into a
 * MidiInbox, then drains that into ObservedEvents, which keeps each message as text for
 * comparison.
 */
using Pelloria.Desktop.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>What the system MIDI backends read, from records as the systems hand them over.</summary>
public sealed class MidiBackendDecodingTests
{
    // snd_seq_event_t records as the sequencer delivers them: type, flags, tag, queue, an 8-byte time,
    // source (client, port), destination, then 12 bytes of data.
    public static TheoryData<string, byte[], string?> AlsaEvents => new()
    {
        { "note on, channel 1", Record(6, 24, 0, [0, 60, 100, 0]), "90 60 100" },
        { "note on of velocity 0 is a release", Record(6, 24, 0, [3, 64, 0, 0]), "93 64 0" },
        { "note off", Record(7, 24, 0, [0, 60, 64, 0]), "80 60 64" },
        { "sustain pedal down on channel 2", Record(10, 24, 0, [1, 0, 0, 0, 64, 0, 0, 0, 127, 0, 0, 0]), "B1 64 127" },
        { "a controller value beyond 127 is held at 127", Record(10, 24, 0, [0, 0, 0, 0, 64, 0, 0, 0, 0, 1, 0, 0]), "B0 64 127" },
        { "a clock tick means nothing to the keys", Record(36, 24, 0, []), null },
        { "a cut-short record is refused", Record(6, 24, 0, [0, 60, 100])[..20], null },
    };

    /// <summary>
    /// The controller case beyond 127 holds bytes 0, 1, 0, 0 as its value, which is 256 with the
    /// low byte first, and must come out as 127. The cut-short case keeps 20 bytes, so its note
    /// data is still there and only the record's length can refuse it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AlsaEvents))]
    public void An_alsa_sequencer_event_becomes_the_message_a_keyboard_sent(string what, byte[] record, string? expected)
    {
        _ = what;
        // The 7 is a device number chosen by the test; it must come back in the message unchanged.
        var read = AlsaSeqEvent.ToMessage(record, 7, out var m);
        Assert.Equal(expected, read ? $"{m.Status:X2} {m.Data1} {m.Data2}" : null);
        if (read)
        {
            Assert.Equal(7, m.Device);
        }
    }

    [Fact]
    public void An_alsa_port_announcement_names_the_port_it_is_about()
    {
        // The announcement is sent by 0:1 but is about 28:0, which travels in the data bytes.
        // Reading the source in place of the subject would name the wrong port.
        var record = Record(AlsaSeqEvent.PortStart, 0, 1, [28, 0]);
        Assert.Equal(AlsaSeqEvent.PortStart, AlsaSeqEvent.Type(record));
        Assert.Equal((0, 1), AlsaSeqEvent.Source(record));
        Assert.Equal((28, 0), AlsaSeqEvent.Subject(record));
    }

    [Theory]
    [InlineData("Little Keys:out", "Little Keys")]
    [InlineData("a2j:Keystation 49 [20] (capture): Keystation 49 MIDI 1", "Keystation 49 MIDI 1")]
    [InlineData("system:midi_capture_1", "midi_capture_1")]
    [InlineData("nocolon", "nocolon")]
    public void A_jack_port_is_shown_by_the_name_of_its_device(string port, string shown) => Assert.Equal(shown, JackPortNames.DeviceName(port));

    /// <summary>
    /// The same a2j port is accepted or refused by alsaHeard alone, since ALSA would already
    /// deliver that keyboard. Midi-Through is refused even when ALSA is not heard.
    /// </summary>
    [Theory]
    [InlineData("Little Keys:out", JackApi.MidiType, JackApi.PortIsOutput, false, true)]
    [InlineData("Little Keys:in", JackApi.MidiType, JackApi.PortIsInput, false, false)]
    [InlineData("system:capture_1", "32 bit float mono audio", JackApi.PortIsOutput, false, false)]
    [InlineData("Midi-Through:capture", JackApi.MidiType, JackApi.PortIsOutput, false, false)]
    [InlineData("a2j:Keystation 49 [20] (capture): Keystation 49 MIDI 1", JackApi.MidiType, JackApi.PortIsOutput, false, true)]
    [InlineData("a2j:Keystation 49 [20] (capture): Keystation 49 MIDI 1", JackApi.MidiType, JackApi.PortIsOutput, true, false)]
    [InlineData("Midi-Bridge:Keystation 49 (capture)", JackApi.MidiType, JackApi.PortIsOutput, true, false)]
    public void Jack_listens_to_other_clients_midi_outputs_and_to_no_keyboard_twice(string port, string type, uint flags, bool alsaHeard, bool listened) =>
        Assert.Equal(listened, JackPortNames.IsKeyboardSource(port, type, (int)flags, alsaHeard));

    /// <summary>
    /// 0x00643C90 splits into 0x90, then 0x3C = 60, then 0x64 = 100; the top byte is not part of
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(0x00643C90, 0x90, 60, 100)]
    [InlineData(0x00003C80, 0x80, 60, 0)]
    [InlineData(0x007F40B1, 0xB1, 64, 127)]
    [InlineData(0x00000005C0, 0xC0, 5, 0)]
    public void A_windows_short_message_unpacks_low_byte_first(long packed, byte status, byte data1, byte data2) =>
        Assert.Equal((status, data1, data2), WinMmApi.Unpack((nint)packed));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coremidi_packet_list_gives_its_messages_across_packets_with_running_status(bool arm)
    {
        // Two packets: a strike and the first byte of a release under running status, then the rest of
        // it; packet two starts right after packet one's bytes, or at the next multiple of four on ARM.
        var list = new List<byte>();
        // The list opens with its packet count as four bytes.
        list.AddRange(BitConverter.GetBytes(2u));
        AddPacket(list, [0x90, 60, 100, 60]);
        if (arm)
        {
            // The count and first packet take 4 + 8 + 2 + 4 = 18 bytes, so two filler bytes bring
            // the second packet to offset 20. Filler other than zero shows up if it is read as
            // part of a header.
            while (list.Count % 4 != 0)
            {
                list.Add(0xEE);
            }
        }
        // The 0 completes the pending 60 as a strike of velocity 0, which needs the status and
        // half message kept from the first packet. The clock byte 0xF8 must add no message.
        AddPacket(list, [0, 0xF8]);
        var inbox = new Engine.Input.MidiInbox();
        Assert.True(CoreMidiPackets.Read(list.ToArray(), new Engine.Input.MidiByteDecoder(), 4, inbox, arm));
        var game = new ObservedEvents();
        inbox.DrainInto(game);
        Assert.Equal(["90 60 100", "90 60 0"], game.Messages);
    }

    private static void AddPacket(List<byte> list, byte[] data)
    {
        // A packet is an 8-byte time stamp, a 2-byte length and then the bytes, with no padding of
        // its own.
        list.AddRange(BitConverter.GetBytes(123456789UL));
        list.AddRange(BitConverter.GetBytes((ushort)data.Length));
        list.AddRange(data);
    }

    /// <summary>
    /// Stands in for the game when the inbox is drained. Members that draining has no need of
    /// throw, so an unexpected call fails the test.
    /// </summary>
    private sealed class ObservedEvents : Engine.Hosting.IGameLoop
    {
        public List<string> Messages { get; } = [];

        public Engine.Rendering.DrawList DrawList => throw new NotSupportedException();

        public int SampleRate => 48000;

        public bool QuitRequested => false;

        public void Enqueue(in Engine.Input.InputEvent inputEvent) =>
            Messages.Add($"{inputEvent.MidiMessage.Status:X2} {inputEvent.MidiMessage.Data1} {inputEvent.MidiMessage.Data2}");

        public void RunFrame(float deltaSeconds) => throw new NotSupportedException();

        public void RenderAudio(Span<float> interleavedStereo) => throw new NotSupportedException();
    }

    /// <summary>
    /// Bytes not set here stay zero. Data longer than the space after offset 16 makes CopyTo throw.
    /// </summary>
    private static byte[] Record(byte type, byte sourceClient, byte sourcePort, byte[] data)
    {
        var record = new byte[AlsaSeqEvent.Size];
        record[0] = type;
        record[12] = sourceClient;
        record[13] = sourcePort;
        data.CopyTo(record, 16);
        return record;
    }
}
