/*
 * Checks the WAV decoder in three ways: real files against reference samples, hand-built files
 * whose samples can be worked out on paper, and malformed files. WavBuilder makes the hand-built
 * ones, and Data reads a whole clip back for comparison. Refused input must give null and one
 * warning, while a usable clip from damaged data still comes with a warning. Each test has its own
 * log capture, so the warning counts do not mix.
 */
using System.Buffers.Binary;
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class WavDecoderTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    // Files written by sox, each checked against sox's own float decoding of it. The tolerance is
    // what a 32-bit float can keep of the format; sox converts through 32-bit integers.
    [Theory]
    [InlineData("pcm8-mono", 1, 8000, 80, 0f)]
    [InlineData("pcm16-stereo", 2, 8000, 80, 0f)]
    [InlineData("pcm24-stereo", 2, 8000, 80, 0f)]
    [InlineData("pcm32-mono", 1, 11025, 110, 1e-7f)]
    [InlineData("float32-stereo", 2, 22050, 110, 1e-7f)]
    [InlineData("float64-mono", 1, 8000, 80, 1e-7f)]
    [InlineData("pcm16-3ch", 3, 8000, 80, 0f)]
    public void Files_written_by_sox_decode_to_what_sox_reads(string name, int channels, int rate, int frames, float tolerance)
    {
        // The same name picks the WAV file and the raw float file that holds its expected
        // interleaved samples.
        var clip = WavDecoder.TryDecode(AudioFixtures.Bytes(name + ".wav"), name);
        var expected = AudioFixtures.RawFloats(name + ".f32");

        Assert.NotNull(clip);
        Assert.Equal((channels, rate, frames), (clip.Channels, clip.Frequency, clip.Samples));
        var actual = new float[expected.Length];
        Assert.True(clip.GetData(actual, 0));
        for (var i = 0; i < expected.Length; i++)
        {
            // A tolerance of 0 asks for exact equality, which works for 8, 16 and 24 bits because
            // a float holds each of their values exactly.
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance, $"value {i}: expected {expected[i]}, got {actual[i]}");
        }
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Each format divides by half its range, so the lowest value gives -1 and the highest stays
    /// just under 1. Eight-bit samples are unsigned around 128: 0xFF gives (255 - 128) / 128. Wider
    /// ones are signed and little-endian: 00 40 is 16384, and 16384 / 32768 = 0.5. The 24-bit FF FF
    /// FF must come out as -1 / 8388608, which needs its sign carried into the wider integer.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x00, 0x80, 0xFF }, new[] { -1f, 0f, 127f / 128 })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40 }, new[] { -1f, 32767f / 32768, 0.5f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x40 }, new[] { -1f, -1f / 8388608, 0.5f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xC0 }, new[] { -1f, -0.5f })]
    public void Integer_samples_scale_to_minus_one_up_to_one(ushort tag, ushort bits, byte[] samples, float[] expected)
    {
        var wav = new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(tag, 1, 8000, bits)).Chunk("data", samples).Build();

        var clip = WavDecoder.TryDecode(wav, "hand");

        Assert.NotNull(clip);
        Assert.Equal(expected, Data(clip));
    }

    [Fact]
    public void Float_samples_in_an_extensible_header_are_read_as_float()
    {
        var samples = new byte[16];
        BinaryPrimitives.WriteSingleLittleEndian(samples, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(samples.AsSpan(4), -0.75f);
        // A value beyond full scale must come through as it is, not clipped to 1.
        BinaryPrimitives.WriteSingleLittleEndian(samples.AsSpan(8), 1.5f);
        BinaryPrimitives.WriteSingleLittleEndian(samples.AsSpan(12), 0f);
        // The main tag only says that the header is extensible; the 3 in the sub-format marks the
        // samples as float. Sixteen bytes at 8 bytes a stereo frame make 2 frames.
        var wav = new WavBuilder().Chunk("fmt ", WavBuilder.FmtExtensible(3, 2, 44100, 32, 32)).Chunk("data", samples).Build();

        var clip = WavDecoder.TryDecode(wav, "ext");

        Assert.NotNull(clip);
        Assert.Equal((2, 44100, 2), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal([0.25f, -0.75f, 1.5f, 0f], Data(clip));
    }

    /// <summary>
    /// The 3-byte LIST body takes 4 bytes in the file. A reader that moved on by 3 would start the
    /// next header on the pad byte and miss the data chunk.
    /// </summary>
    [Fact]
    public void An_odd_sized_chunk_is_followed_by_its_pad_byte_before_the_next_chunk()
    {
        var wav = new WavBuilder()
            .Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16))
            .Chunk("LIST", [1, 2, 3])
            .Chunk("data", [0x00, 0x40, 0x00, 0xC0])
            .Build();

        var clip = WavDecoder.TryDecode(wav, "padded");

        Assert.NotNull(clip);
        Assert.Equal([0.5f, -0.5f], Data(clip));
    }

    /// <summary>
    /// The samples cannot be understood until the format is known, so the decoder has to find both
    /// chunks before it converts anything.
    /// </summary>
    [Fact]
    public void A_data_chunk_before_the_format_chunk_is_still_read()
    {
        var wav = new WavBuilder().Chunk("data", [0x00, 0x40]).Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Build();

        var clip = WavDecoder.TryDecode(wav, "reversed");

        Assert.NotNull(clip);
        Assert.Equal([0.5f], Data(clip));
    }

    /// <summary>
    /// The seven data bytes hold one whole 4-byte stereo frame and three bytes of a second. The
    /// byte cut off is the pad that Chunk adds after an odd body. The first frame is kept, the
    /// partial one is dropped, and the clip is returned with a warning.
    /// </summary>
    [Fact]
    public void A_cut_off_data_chunk_keeps_its_whole_frames_with_a_warning()
    {
        var wav = new WavBuilder()
            .Chunk("fmt ", WavBuilder.Fmt(1, 2, 8000, 16))
            .Chunk("data", [0x00, 0x40, 0x00, 0xC0, 0x00, 0x20, 0x00])
            .BuildWithout(1);

        var clip = WavDecoder.TryDecode(wav, "cut");

        Assert.NotNull(clip);
        Assert.Equal([0.5f, -0.5f], Data(clip));
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// Each row breaks one thing and keeps the rest plausible. For that reason "12-bit" and "no
    /// channels" pass a block size of 2, where the computed one would be 1 or 0. "short block"
    /// claims 2 bytes for a frame that needs 4, and "odd subformat" changes one byte in the fixed
    /// tail of the sub-format id.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "not RIFF", "RIFX\0\0\0\0WAVE"u8.ToArray() },
        { "not WAVE", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "no fmt", new WavBuilder().Chunk("data", [0, 0]).Build() },
        { "no data", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Build() },
        { "ADPCM", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(2, 1, 8000, 4)).Chunk("data", [0, 0]).Build() },
        { "12-bit", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 12, 2)).Chunk("data", [0, 0]).Build() },
        { "16-bit float", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(3, 1, 8000, 16)).Chunk("data", [0, 0]).Build() },
        { "no channels", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 0, 8000, 16, 2)).Chunk("data", [0, 0]).Build() },
        { "rate 0", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 0, 16)).Chunk("data", [0, 0]).Build() },
        { "short block", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 2, 8000, 16, 2)).Chunk("data", [0, 0]).Build() },
        { "short fmt", new WavBuilder().Chunk("fmt ", new byte[10]).Chunk("data", [0, 0]).Build() },
        { "cut-off fmt", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).BuildWithout(4) },
        { "odd subformat", new WavBuilder().Chunk("fmt ", WithByte(WavBuilder.FmtExtensible(1, 1, 8000, 16, 16), 30, 0x55)).Chunk("data", [0, 0]).Build() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_data_gives_null_and_one_warning_that_names_the_clip(string name, byte[] data)
    {
        var clip = WavDecoder.TryDecode(data, name);

        Assert.Null(clip);
        // Assert.Single also returns the warning, so one bad file must not log a second line at
        // that level.
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(name, warning.Text, StringComparison.Ordinal);
    }

    private static float[] Data(AudioClip clip)
    {
        // Samples counts frames, so the buffer needs that many values for each channel.
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>
    /// Changes the given array itself and returns it, so the call fits inside an expression; pass
    /// an array that nothing else uses.
    /// </summary>
    private static byte[] WithByte(byte[] bytes, int index, byte value)
    {
        bytes[index] = value;
        return bytes;
    }
}
