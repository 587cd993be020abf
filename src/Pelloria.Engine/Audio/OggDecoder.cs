using NVorbis;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>Reads Ogg Vorbis files through NVorbis.</summary>
public static class OggDecoder
{
    /// <summary>True when the bytes start with an Ogg page.</summary>
    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <summary>Decodes an Ogg Vorbis file; on bad data writes one warning naming <paramref name="name"/> and returns null.</summary>
    public static AudioClip? TryDecode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                Log.Warning("Audio clip '{0}' is not a readable Ogg Vorbis file: {1} channels at {2} Hz.", name, channels, rate);
                return null;
            }
            var values = ReadAll(reader, channels);
            return new AudioClip(name, values, channels, rate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Audio clip '{0}' is not a readable Ogg Vorbis file: {1}", name, e.Message);
            return null;
        }
    }

    // The decoder's failures on damaged data are not one documented type, hence the wide catch above.
    private static float[] ReadAll(VorbisReader reader, int channels)
    {
        // The stated length can be wrong for damaged or chained files, so read until the stream ends.
        var expected = reader.TotalSamples > 0 && reader.TotalSamples * channels < Array.MaxLength ? (int)(reader.TotalSamples * channels) : 0;
        var values = new float[Math.Max(expected, 4096 * channels)];
        var count = 0;
        while (true)
        {
            if (values.Length - count < 4096 * channels)
            {
                Array.Resize(ref values, values.Length * 2);
            }
            var read = reader.ReadSamples(values, count, values.Length - count);
            if (read <= 0)
            {
                break;
            }
            count += read;
        }
        count -= count % channels;
        if (count != values.Length)
        {
            Array.Resize(ref values, count);
        }
        return values;
    }
}
