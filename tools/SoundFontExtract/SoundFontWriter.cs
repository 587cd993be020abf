/*
 * Serialises a SoundFontData to the bytes of a SoundFont file, working from the inside out.
 * Records turns each typed list into fixed-size records, Chunk puts an id and size in front of
 * them, and List groups chunks under a type. Write then joins the three lists into one RIFF chunk.
 * Indexes, counts and terminal records are written as they stand, so the caller must supply lists
 * that already agree with each other.
 */
using System.Text;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>Writes a SoundFont 2 file: RIFF 'sfbk' with the INFO, sdta and pdta lists.</summary>
internal static class SoundFontWriter
{
    public static byte[] Write(SoundFontData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var info = List("INFO", data.Info.Select(c => Chunk(c.Id, c.Data)));
        var sdtaChunks = new List<byte[]> { Chunk("smpl", data.Samples) };
        // A null or empty sm24 is left out altogether rather than written as an empty chunk.
        if (data.Samples24 is { Length: > 0 } lsb)
        {
            sdtaChunks.Add(Chunk("sm24", lsb));
        }
        var sdta = List("sdta", sdtaChunks);
        var pdta = List("pdta",
        [
            Chunk("phdr", Records(data.Presets, 38, (w, p) =>
            {
                // The name is written raw and must be exactly 20 bytes: 20 + 3 × 2 + 3 × 4 = 38.
                // The order of the writes is the file layout.
                w.Write(p.Name);
                w.Write(p.Program);
                w.Write(p.Bank);
                w.Write(p.BagIndex);
                w.Write(p.Library);
                w.Write(p.Genre);
                w.Write(p.Morphology);
            })),
            Chunk("pbag", Bags(data.PresetBags)),
            Chunk("pmod", Records(data.PresetModulators, 10, (w, m) => w.Write(m))),
            Chunk("pgen", Generators(data.PresetGenerators)),
            Chunk("inst", Records(data.Instruments, 22, (w, i) =>
            {
                w.Write(i.Name);
                w.Write(i.BagIndex);
            })),
            Chunk("ibag", Bags(data.InstrumentBags)),
            Chunk("imod", Records(data.InstrumentModulators, 10, (w, m) => w.Write(m))),
            Chunk("igen", Generators(data.InstrumentGenerators)),
            Chunk("shdr", Records(data.SampleHeaders, 46, (w, s) =>
            {
                w.Write(s.Name);
                w.Write(s.Start);
                w.Write(s.End);
                w.Write(s.StartLoop);
                w.Write(s.EndLoop);
                w.Write(s.SampleRate);
                w.Write(s.OriginalPitch);
                w.Write(s.PitchCorrection);
                w.Write(s.SampleLink);
                w.Write(s.SampleType);
            })),
        ]);
        // The extra 4 bytes hold the 'sfbk' form type. Each list comes from Chunk with an even
        // length, so the three can be joined without padding between them.
        var body = new byte[4 + info.Length + sdta.Length + pdta.Length];
        Encoding.ASCII.GetBytes("sfbk", body);
        info.CopyTo(body, 4);
        sdta.CopyTo(body, 4 + info.Length);
        pdta.CopyTo(body, 4 + info.Length + sdta.Length);
        return Chunk("RIFF", body);
    }

    private static byte[] Bags(List<Bag> bags) => Records(bags, 4, (w, b) =>
    {
        w.Write(b.GeneratorIndex);
        w.Write(b.ModulatorIndex);
    });

    private static byte[] Generators(List<Generator> generators) => Records(generators, 4, (w, g) =>
    {
        w.Write(g.Operator);
        w.Write(g.Amount);
    });

    private static byte[] Records<T>(List<T> records, int size, Action<BinaryWriter, T> write)
    {
        using var memory = new MemoryStream(records.Count * size);
        using (var writer = new BinaryWriter(memory, Encoding.ASCII, leaveOpen: true))
        {
            foreach (var record in records)
            {
                var before = memory.Length;
                write(writer, record);
                // Flushed so that the stream length covers the whole record before it is compared.
                writer.Flush();
                // Catches a wrong field type or name length at once; a 19-byte name would make a
                // 37-byte preset header and shift all records after it.
                if (memory.Length - before != size)
                {
                    throw new InvalidOperationException($"A record must be {size} bytes, but was {memory.Length - before}.");
                }
            }
        }
        return memory.ToArray();
    }

    private static byte[] List(string type, IEnumerable<byte[]> chunks)
    {
        var parts = chunks.ToList();
        var body = new byte[4 + parts.Sum(p => p.Length)];
        Encoding.ASCII.GetBytes(type, body);
        var o = 4;
        foreach (var part in parts)
        {
            part.CopyTo(body, o);
            o += part.Length;
        }
        return Chunk("LIST", body);
    }

    private static byte[] Chunk(string id, byte[] data)
    {
        // Odd data gets one zero pad byte that the size field leaves out: 5 bytes of data give a
        // 14-byte array with a stored size of 5. SoundFontReader.Chunks skips the same byte.
        var chunk = new byte[8 + data.Length + (data.Length & 1)];
        Encoding.ASCII.GetBytes(id, chunk);
        BitConverter.TryWriteBytes(chunk.AsSpan(4), (uint)data.Length);
        data.CopyTo(chunk, 8);
        return chunk;
    }
}
