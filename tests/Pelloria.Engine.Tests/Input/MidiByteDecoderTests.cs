/*
 * Feeds a MidiByteDecoder single bytes and compares the messages it yields with those expected.
 * Feed returns true at the byte that completes a message; state kept between calls lets a message
 * span several reads and lets data bytes reuse the last status. The last theory needs no decoder
 * and checks how MidiMessage classifies its bytes.
 */
using Pelloria.Engine.Input;

namespace Pelloria.Engine.Tests.Input;

/// <summary>Byte streams as keyboards send them, decoded into channel messages.</summary>
public sealed class MidiByteDecoderTests
{
    /// <summary>
    /// A row is a name, the bytes sent and the messages expected, as hex status and two decimal
    /// data bytes. After F0 to F7 the pair 62 100 yields nothing, because the running status is
    /// gone until the next 0x90. A program change has a single data byte, so its second is given as
    /// 0.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Streams => new()
    {
        { "a strike and its release", [0x90, 60, 100, 0x80, 60, 64], ["90 60 100", "80 60 64"] },
        { "running status, release as velocity 0", [0x90, 60, 100, 64, 90, 60, 0, 64, 0], ["90 60 100", "90 64 90", "90 60 0", "90 64 0"] },
        { "the sustain pedal on channel 2", [0xB1, 64, 127, 64, 0], ["B1 64 127", "B1 64 0"] },
        { "system exclusive skipped, running status ended", [0x90, 60, 100, 0xF0, 0x7E, 0x7F, 0x06, 0x01, 0xF7, 62, 100, 0x90, 62, 100], ["90 60 100", "90 62 100"] },
        { "real-time bytes inside a message", [0x90, 0xF8, 60, 0xFE, 100], ["90 60 100"] },
        { "one data byte for a program change", [0xC0, 5, 0x90, 60, 1], ["C0 5 0", "90 60 1"] },
        { "data before any status", [60, 100, 0x90, 61, 70], ["90 61 70"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Recorded_bytes_decode_to_channel_messages(string what, byte[] bytes, string[] expected)
    {
        _ = what;
        var decoder = new MidiByteDecoder();
        var got = new List<string>();
        foreach (var b in bytes)
        {
            if (decoder.Feed(b, 3, out var m))
            {
                Assert.Equal(3, m.Device);
                got.Add($"{m.Status:X2} {m.Data1} {m.Data2}");
            }
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_message_split_across_two_reads_is_put_back_together()
    {
        var decoder = new MidiByteDecoder();
        Assert.False(decoder.Feed(0x90, 1, out _));
        Assert.False(decoder.Feed(60, 1, out _));
        Assert.True(decoder.Feed(100, 1, out var m));
        Assert.True(m.IsNoteOn);
        decoder.Reset();
        Assert.False(decoder.Feed(60, 1, out _)); // no running status survives a device's reset
    }

    /// <summary>
    /// A note-on with velocity 0 counts as a note-off, on channel 16 (0x9F) as well; controller 64
    /// is the pedal, and the value 64 already counts as down.
    /// </summary>
    [Theory]
    [InlineData(0x90, 60, 1, true, false, false)]
    [InlineData(0x9F, 60, 0, false, true, false)]
    [InlineData(0x83, 60, 90, false, true, false)]
    [InlineData(0xB0, 64, 64, false, false, true)]
    [InlineData(0xB0, 7, 64, false, false, false)]
    public void A_message_says_what_it_is(byte status, byte data1, byte data2, bool noteOn, bool noteOff, bool pedalDown)
    {
        var m = new MidiMessage(1, status, data1, data2);
        Assert.Equal(noteOn, m.IsNoteOn);
        Assert.Equal(noteOff, m.IsNoteOff);
        Assert.Equal(pedalDown, m.IsSustain && m.PedalDown);
    }
}
