/*
 * Checks the Ogg decoder against stored reference samples and against data it must refuse. Good
 * input has to give the same format, length and samples without a warning; bad input has to give
 * null and one warning instead of an exception. The log capture made for each test holds those
 * warnings.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class OggDecoderTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_file_made_by_oggenc_decodes_like_libvorbis_decodes_it()
    {
        var clip = OggDecoder.TryDecode(AudioFixtures.Bytes("tone-stereo.ogg"), "tone");
        var expected = AudioFixtures.RawFloats("tone-stereo.f32");

        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        // The reference holds interleaved stereo values, while Samples counts frames, hence the
        // half.
        Assert.Equal(expected.Length / 2, clip.Samples);
        var actual = new float[expected.Length];
        clip.GetData(actual, 0);
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++)
        {
            // Math.Max passes a NaN on, and a NaN fails the comparison below, so a broken sample
            // cannot slip through.
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        }
        // Two float implementations of the same inverse transform differ in rounding only: less than
        // one 16-bit step, where a wrong window or channel order would be off by a large part of full scale.
        Assert.True(worst < 1f / 32768, $"largest difference {worst}");
        Assert.Empty(_log.Warnings);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "noise", Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray() },
        { "wave bytes", new WavBuilder().Chunk("fmt ", WavBuilder.Fmt(1, 1, 8000, 16)).Chunk("data", [0, 0]).Build() },
        { "only the first page", AudioFixtures.Bytes("tone-stereo.ogg")[..60] },
    };

    /// <summary>
    /// The bad inputs range from no bytes at all to the first 60 bytes of a good file. The row's
    /// name is also passed as the clip name, so the test can look for it in the warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_data_gives_null_and_one_warning_that_names_the_clip(string name, byte[] data)
    {
        var clip = OggDecoder.TryDecode(data, name);

        Assert.Null(clip);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(name, warning.Text, StringComparison.Ordinal);
    }
}
