/*
 * Walks the chunks of a RIFF file in order, takes the sample rate from the format chunk and
 * returns at the data chunk, so whatever follows the audio is not read. PitchShaper uses it to
 * fetch praat's output.
 */
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Reads the 16-bit mono RIFF WAVE files the synthesiser writes.</summary>
public static class WavReader
{
    public static short[] ReadMono16(string path, out int sampleRate)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "RIFF")
        {
            throw new InvalidDataException($"{path} is not a RIFF file");
        }
        reader.ReadInt32();
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a WAVE file");
        }
        sampleRate = 0;
        // Goes on only while a whole chunk header, a 4-byte id and a 4-byte size, still fits.
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                var format = reader.ReadBytes(size);
                var channels = BitConverter.ToInt16(format, 2);
                sampleRate = BitConverter.ToInt32(format, 4);
                var bits = BitConverter.ToInt16(format, 14);
                if (channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: {channels} channels of {bits} bits, 1 of 16 expected");
                }
            }
            else if (id == "data")
            {
                var bytes = reader.ReadBytes(size);
                // Sized by the bytes actually read, which are fewer than announced when the file
                // is cut short.
                var samples = new short[bytes.Length / 2];
                Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
                return samples;
            }
            else
            {
                // Chunks are padded to an even length, so one of 25 bytes is skipped as 26.
                reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
