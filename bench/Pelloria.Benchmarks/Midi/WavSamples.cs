/*
 * Walks the chunks of a WAV file held in memory and returns the first data chunk as one averaged
 * channel. The sample layout comes from the "fmt " chunk, which must precede the data; otherwise
 * 16-bit stereo is assumed.
 */
namespace Pelloria.Benchmarks.Midi;

/// <summary>Reads the 16-bit or float PCM WAV files fluidsynth writes, mixed down to mono.</summary>
internal static class WavSamples
{
    public static float[] ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = 2, bits = 16, format = 1;
        // The first chunk follows the 12-byte RIFF/WAVE header.
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(bytes, at + 8);
                channels = BitConverter.ToInt16(bytes, at + 10);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            else if (id == "data")
            {
                var bytesPerSample = bits / 8;
                // A data chunk cut short by the end of the file yields only the whole frames
                // present.
                var frames = Math.Min(size, bytes.Length - at - 8) / (bytesPerSample * channels);
                var mono = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++)
                    {
                        var o = at + 8 + (((f * channels) + c) * bytesPerSample);
                        sum += format == 3 ? BitConverter.ToSingle(bytes, o) : BitConverter.ToInt16(bytes, o) / 32768f;
                    }
                    mono[f] = sum / channels;
                }
                return mono;
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
