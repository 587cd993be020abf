/*
 * Turns the bytes of a WAVE file into an AudioClip of interleaved float samples. TryDecode calls
 * Decode, which walks the chunks, has ReadFormat check the 'fmt ' chunk and, once the walk is
 * over, has Convert scale the samples. A refusal travels back as null with its reason in an out
 * string, and TryDecode logs it. No state is kept between calls. Convert does no checks of its own
 * and relies on the ones made in ReadFormat.
 */
using System.Buffers.Binary;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits, float of 32 or 64 bits, plain or
/// WAVE_FORMAT_EXTENSIBLE, any number of channels.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // Every standard subformat GUID is the format tag followed by these 14 bytes.
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>True when the bytes start like a WAVE file.</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes a WAVE file; on bad data writes one warning naming <paramref name="name"/> and returns null.</summary>
    public static AudioClip? TryDecode(ReadOnlySpan<byte> data, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Decode(data, name, out var problem);
        if (clip is null)
        {
            Log.Warning("Audio clip '{0}' is not a readable WAVE file: {1}", name, problem);
        }
        return clip;
    }

    /// <summary>
    /// Each return of null sets the problem text first, as TryDecode puts it in its warning;
    /// success leaves it empty.
    /// </summary>
    private static AudioClip? Decode(ReadOnlySpan<byte> data, string name, out string problem)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8))
        {
            problem = "the file must start with 'RIFF'.";
            return null;
        }
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "the RIFF form type must be 'WAVE'.";
            return null;
        }
        WaveFormat? format = null;
        var samples = ReadOnlySpan<byte>.Empty;
        var haveData = false;
        var truncated = false;
        // The first chunk follows the 12-byte RIFF header. The size held in bytes 4 to 7 is not
        // read: the length of the data bounds the walk.
        var offset = 12;
        // A chunk header takes 8 bytes, so a shorter tail is ignored and the available count below
        // cannot be negative.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var bodyStart = offset + 8;
            var available = data.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size > available)
                {
                    problem = "the 'fmt ' chunk is cut off.";
                    return null;
                }
                // The cast cannot overflow, since the size was just found to be no more than the
                // int count of bytes left. A later 'fmt ' chunk replaces an earlier one.
                format = ReadFormat(data.Slice(bodyStart, (int)size), out problem);
                if (format is null)
                {
                    return null;
                }
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                // Streamed recordings leave the size unset or too large; keep what is there.
                truncated = size > available;
                // A size of 0xFFFFFFFF with 1000 bytes left gives a slice of 1000 bytes.
                samples = data.Slice(bodyStart, (int)Math.Min(size, (uint)available));
                haveData = true;
            }
            if (size > available)
            {
                // Nothing can follow a chunk that runs past the end; what was found before it
                // still counts.
                break;
            }
            // Chunks start on even offsets: an odd-sized body is followed by one pad byte.
            offset = bodyStart + (int)size + (int)(size & 1);
        }
        // Checked only after the walk, so the 'fmt ' chunk may also come after 'data'.
        if (format is null)
        {
            problem = "there is no 'fmt ' chunk.";
            return null;
        }
        if (!haveData)
        {
            problem = "there is no 'data' chunk.";
            return null;
        }
        var f = format.Value;
        // ReadFormat lets no block size of 0 through, so the division cannot fail. Ten bytes in
        // blocks of 4 give 2 frames; the 2 bytes left over are dropped with a warning.
        var frames = samples.Length / f.BlockAlign;
        if (truncated || samples.Length % f.BlockAlign != 0)
        {
            Log.Warning("Audio clip '{0}': the 'data' chunk is cut off; {1} whole frames are kept.", name, frames);
        }
        var values = new float[frames * f.Channels];
        Convert(samples, f, frames, values);
        problem = string.Empty;
        return new AudioClip(name, values, f.Channels, f.SampleRate);
    }

    private static WaveFormat? ReadFormat(ReadOnlySpan<byte> fmt, out string problem)
    {
        if (fmt.Length < 16)
        {
            problem = $"the 'fmt ' chunk must hold at least 16 bytes, but holds {fmt.Length}.";
            return null;
        }
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible)
        {
            // The extension's own length, at offset 16, must be at least 22: 18 bytes before the
            // extension plus 22 make 40.
            if (fmt.Length < 40 || BinaryPrimitives.ReadUInt16LittleEndian(fmt[16..]) < 22)
            {
                problem = "the extensible 'fmt ' chunk is shorter than 40 bytes.";
                return null;
            }
            if (!fmt.Slice(26, 14).SequenceEqual(SubFormatTail))
            {
                problem = "the extensible subformat is not a standard one.";
                return null;
            }
            // The subformat's first two bytes hold the real tag, which replaces the extensible one
            // so that the checks below judge it.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (tag != FormatPcm && tag != FormatFloat)
        {
            problem = $"the format must be integer PCM (1) or float (3), but was {tag}.";
            return null;
        }
        var supported = tag == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!supported)
        {
            problem = $"{bits}-bit {(tag == FormatPcm ? "integer" : "float")} samples are not supported.";
            return null;
        }
        if (channels == 0)
        {
            problem = "the channel count is 0.";
            return null;
        }
        // A rate above int.MaxValue would turn negative in the cast to int below.
        if (rate == 0 || rate > int.MaxValue)
        {
            problem = $"the sample rate {rate} is not usable.";
            return null;
        }
        var bytes = bits / 8;
        // A larger block is accepted: stereo 24-bit needs 6 bytes, and with a block of 8 Convert
        // skips the last 2. As channels and bytes are at least 1 here, this also rules out 0.
        if (blockAlign < channels * bytes)
        {
            problem = $"the block size must be at least {channels * bytes} bytes, but was {blockAlign}.";
            return null;
        }
        problem = string.Empty;
        return new WaveFormat(tag == FormatFloat, channels, (int)rate, blockAlign, bytes);
    }

    private static void Convert(ReadOnlySpan<byte> samples, WaveFormat f, int frames, float[] values)
    {
        var v = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            // Each frame starts at a multiple of the block size, not where the last sample ended,
            // so padding within a block is passed over.
            var at = frame * f.BlockAlign;
            for (var ch = 0; ch < f.Channels; ch++, at += f.BytesPerSample)
            {
                var s = samples.Slice(at, f.BytesPerSample);
                // Integers scale to -1 up to just below 1; floats are taken as they are, without
                // clamping. 8-bit samples are unsigned with silence at 128, so 0 gives -1. The
                // 24-bit bytes are put in the top of an int and shifted back to carry the sign: 00
                // 00 80 becomes -8388608, which gives -1.
                values[v++] = (f.IsFloat, f.BytesPerSample) switch
                {
                    (true, 4) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                    (false, 1) => (s[0] - 128) / 128f,
                    (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (false, 3) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                    _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648d),
                };
            }
        }
    }

    private readonly record struct WaveFormat(bool IsFloat, int Channels, int SampleRate, int BlockAlign, int BytesPerSample);
}
