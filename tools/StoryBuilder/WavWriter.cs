/*
 * Writes a 44-byte header and then the samples, little-endian throughout; both size fields are
 * computed from the sample count beforehand.
 */
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Writes 16-bit mono PCM as a RIFF WAVE file.</summary>
public static class WavWriter
{
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 1000 samples make 2000 data bytes, 2036
        // here and a 2044-byte file.
        writer.Write(36 + dataBytes);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        writer.Write(Encoding.ASCII.GetBytes("fmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(dataBytes);
        foreach (var s in samples)
        {
            writer.Write(s);
        }
    }
}
