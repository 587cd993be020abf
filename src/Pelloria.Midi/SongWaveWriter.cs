using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pelloria.Engine.Audio;

namespace Pelloria.Midi;

/// <summary>
/// Renders a song offline with the piano, as fast as the processor allows, into a 16-bit stereo PCM
/// WAV file that any phone or computer plays. The same synthesizer, gain, voice rules and limiter as the
/// live piano sound it, so the file sounds as the song does in the app.
/// </summary>
public static class SongWaveWriter
{
    /// <summary>The rate of the files we write: the one every player takes.</summary>
    public const int SampleRate = 44100;

    private const int Channels = 2;
    private const int BytesPerSample = 2;
    private const int HeaderBytes = 44;
    private const int BlockFrames = SynthEngine.MaxBlockFrames;

    /// <summary>The longest song rendered: an hour, about 635 MB of sound, well inside the format's 4 GB.</summary>
    public const double MaxLengthSeconds = 3600;

    /// <summary>
    /// Writes the whole song to <paramref name="output"/>. <paramref name="progress"/> is told the share
    /// done (0 to 1) after each block; <paramref name="cancel"/> stops between blocks. Throws
    /// <see cref="InvalidDataException"/> when the piano's SoundFont cannot be read or the song is too long.
    /// </summary>
    public static void Write(Stream output, SongSchedule song, string soundFontPath, Action<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(song);
        if (song.SampleRate != SampleRate)
        {
            throw new ArgumentException($"The song must be timed at {SampleRate} Hz, but was timed at {song.SampleRate} Hz.", nameof(song));
        }
        if (song.LengthSamples > MaxLengthSeconds * SampleRate)
        {
            throw new InvalidDataException($"The song lasts {song.LengthSamples / (double)SampleRate / 60:0} minutes; a sound file holds at most {MaxLengthSeconds / 60:0}.");
        }
        var font = SoundFontCache.Parse(soundFontPath, out var unreadable) ?? throw new InvalidDataException(unreadable
            ? "The piano's sound could not be read from " + soundFontPath + "."
            : "The piano's sound in " + soundFontPath + " is damaged.");
        var engine = new SynthEngine(font, SampleRate) { Gain = SongSounds.GainFor(soundFontPath) };

        var frames = song.LengthSamples;
        output.Write(Header(frames));
        engine.PlaySchedule(song);
        var block = new float[BlockFrames * Channels];
        var bytes = new byte[BlockFrames * Channels * BytesPerSample];
        long done = 0;
        while (done < frames)
        {
            cancel.ThrowIfCancellationRequested();
            var count = (int)Math.Min(BlockFrames, frames - done);
            var samples = block.AsSpan(0, count * Channels);
            engine.Render(samples);
            SoftLimiter.Process(samples);
            ToPcm16(samples, bytes);
            output.Write(bytes, 0, samples.Length * BytesPerSample);
            done += count;
            progress?.Invoke(done / (double)frames);
        }
    }

    // Optimised for this machine at its first call, like the render path: a minute of sound is five
    // million samples, which the baseline code compiled ahead in the published program converted at half speed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated && BitConverter.IsLittleEndian)
        {
            // Sixteen samples at a time, rounded half to even and clamped as one at a time are; a stretch
            // holding a sample that is not a number is left to the loop below, which writes it as silence.
            var width = Vector256<float>.Count;
            var output = MemoryMarshal.Cast<byte, short>(bytes);
            var scale = Vector256.Create((float)short.MaxValue);
            var lowest = Vector256.Create((float)short.MinValue);
            var highest = Vector256.Create((float)short.MaxValue);
            for (; i <= samples.Length - (2 * width); i += 2 * width)
            {
                var a = Vector256.Create(samples.Slice(i, width)) * scale;
                var b = Vector256.Create(samples.Slice(i + width, width)) * scale;
                if (!Vector256.EqualsAll(a, a) || !Vector256.EqualsAll(b, b))
                {
                    break;
                }
                var low = Vector256.ConvertToInt32(Vector256.Min(Vector256.Max(Vector256.Round(a), lowest), highest));
                var high = Vector256.ConvertToInt32(Vector256.Min(Vector256.Max(Vector256.Round(b), lowest), highest));
                Vector256.Narrow(low, high).CopyTo(output.Slice(i, 2 * width));
            }
        }
        for (; i < samples.Length; i++)
        {
            var value = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * BytesPerSample)..], value);
        }
    }

    private static byte[] Header(long frames)
    {
        var dataBytes = checked((uint)(frames * Channels * BytesPerSample));
        var header = new byte[HeaderBytes];
        var span = header.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], SampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], BytesPerSample * 8);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], dataBytes);
        return header;
    }
}
