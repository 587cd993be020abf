/*
 * Puts together WAVE files in memory for the decoder tests. Fmt and FmtExtensible make format
 * bodies, Chunk wraps a body with its id and size and queues it, and Build joins the queue in call
 * order behind the RIFF header. Values are written as given, without checks, so a test can also
 * build a faulty file.
 */
using System.Buffers.Binary;

namespace Pelloria.Engine.Tests.Audio;

/// <summary>Builds RIFF WAVE files byte by byte, so a test can show exactly the header it means.</summary>
internal sealed class WavBuilder
{
    private readonly List<byte[]> _chunks = [];

    /// <summary>
    /// The block size follows from the format: 2 channels of 16 bits give 4 bytes. The integer
    /// division turns 12 bits into 1 byte, so callers pass blockAlign for such formats or to make
    /// the header disagree with itself.
    /// </summary>
    public static byte[] Fmt(ushort tag, ushort channels, uint rate, ushort bits, ushort? blockAlign = null)
    {
        var align = blockAlign ?? (ushort)(channels * bits / 8);
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        return fmt;
    }

    public static byte[] FmtExtensible(ushort subFormat, ushort channels, uint rate, ushort bits, ushort validBits)
    {
        var fmt = new byte[40];
        Fmt(0xFFFE, channels, rate, bits).CopyTo(fmt, 0);
        // The size of the extension: the 22 bytes from offset 18 to the end of the 40.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), validBits);
        // The real format goes in the first two bytes of the 16-byte sub-format id; the tail fills
        // the other 14.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), subFormat);
        byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
        tail.CopyTo(fmt, 26);
        return fmt;
    }

    public WavBuilder Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        var size = declaredSize ?? (uint)body.Length;
        // RIFF chunks start on even offsets, so an odd body gets one zero byte that the size field
        // leaves out: 3 bytes make a 12-byte chunk of size 3.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), size);
        body.CopyTo(chunk, 8);
        _chunks.Add(chunk);
        return this;
    }

    public byte[] Build()
    {
        var body = _chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size counts what follows it: the four bytes of WAVE and the chunks, not the
        // first eight bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>A cut-off file: the last <paramref name="count"/> bytes dropped.</summary>
    public byte[] BuildWithout(int count)
    {
        // The sizes are written for the full file before the cut, so they can claim bytes that are
        // gone.
        var file = Build();
        return file[..^count];
    }
}
