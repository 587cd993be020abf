/*
 * Parses a SoundFont held in memory into a SoundFontData. Read checks the RIFF header, then walks
 * two levels with Chunks: the top-level LIST chunks, and the sub-chunks inside each. INFO entries
 * and sample data are copied as raw bytes, while pdta sub-chunks go to ReadHydra, which cuts them
 * into fixed-size little-endian records. Records are appended in file order, terminal records
 * included, so the indexes stored in them stay usable as list positions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>Reads the RIFF structure of a SoundFont 2 file.</summary>
internal static class SoundFontReader
{
    public static SoundFontData Read(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        // The length test comes first because Id reads four bytes at offset 8 and needs a 12-byte
        // header.
        if (file.Length < 12 || Id(file, 0) != "RIFF" || Id(file, 8) != "sfbk")
        {
            throw new InvalidDataException($"The file must start with 'RIFF' and 'sfbk', but began with '{(file.Length >= 12 ? Id(file, 0) + Id(file, 8) : "(too short)")}'.");
        }
        var data = new SoundFontData();
        // The size field excludes the 8 bytes before it, hence 8L, which also makes the sum a long
        // that cannot wrap. The smaller value wins, so bytes after the RIFF chunk are ignored and
        // the walk stays inside the array.
        var riffEnd = (int)Math.Min(file.Length, 8L + BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
        foreach (var (id, start, length) in Chunks(file, 12, riffEnd))
        {
            // A LIST needs at least 4 bytes to hold its type; other top-level chunks are skipped.
            if (id != "LIST" || length < 4)
            {
                continue;
            }
            var listType = Id(file, start);
            foreach (var (subId, subStart, subLength) in Chunks(file, start + 4, start + length))
            {
                var body = file.AsSpan(subStart, subLength);
                // A repeated smpl or sm24 replaces the earlier one, whereas INFO and pdta records
                // accumulate. Unmatched sub-chunks are dropped.
                switch (listType)
                {
                    case "INFO":
                        data.Info.Add((subId, body.ToArray()));
                        break;
                    case "sdta" when subId == "smpl":
                        data.Samples = body.ToArray();
                        break;
                    case "sdta" when subId == "sm24":
                        data.Samples24 = body.ToArray();
                        break;
                    case "pdta":
                        ReadHydra(data, subId, body);
                        break;
                }
            }
        }
        // Two presets are the minimum because the last phdr record is the terminal one, not a
        // playable preset.
        if (data.Presets.Count < 2 || data.SampleHeaders.Count < 1 || data.Samples.Length == 0)
        {
            throw new InvalidDataException("The SoundFont must hold presets, sample headers and sample data, but some were missing.");
        }
        return data;
    }

    private static void ReadHydra(SoundFontData data, string id, ReadOnlySpan<byte> body)
    {
        switch (id)
        {
            case "phdr":
                // Only whole records are read: a body of 80 bytes gives records at 0 and 38, and
                // the last 4 bytes are ignored. The other record loops work the same way.
                for (var o = 0; o + 38 <= body.Length; o += 38)
                {
                    var r = body.Slice(o, 38);
                    data.Presets.Add(new PresetHeader(r[..20].ToArray(), U16(r, 20), U16(r, 22), U16(r, 24), U32(r, 26), U32(r, 30), U32(r, 34)));
                }
                break;
            case "pbag":
                ReadBags(data.PresetBags, body);
                break;
            case "pmod":
                ReadModulators(data.PresetModulators, body);
                break;
            case "pgen":
                ReadGenerators(data.PresetGenerators, body);
                break;
            case "inst":
                for (var o = 0; o + 22 <= body.Length; o += 22)
                {
                    data.Instruments.Add(new InstrumentHeader(body.Slice(o, 20).ToArray(), U16(body, o + 20)));
                }
                break;
            case "ibag":
                ReadBags(data.InstrumentBags, body);
                break;
            case "imod":
                ReadModulators(data.InstrumentModulators, body);
                break;
            case "igen":
                ReadGenerators(data.InstrumentGenerators, body);
                break;
            case "shdr":
                for (var o = 0; o + 46 <= body.Length; o += 46)
                {
                    var r = body.Slice(o, 46);
                    // Bytes 40 and 41 are single-byte fields; the second is signed, so 0xFF reads
                    // as -1.
                    data.SampleHeaders.Add(new SampleHeader(r[..20].ToArray(), U32(r, 20), U32(r, 24), U32(r, 28), U32(r, 32), U32(r, 36),
                        r[40], (sbyte)r[41], U16(r, 42), U16(r, 44)));
                }
                break;
        }
    }

    private static void ReadBags(List<Bag> bags, ReadOnlySpan<byte> body)
    {
        for (var o = 0; o + 4 <= body.Length; o += 4)
        {
            bags.Add(new Bag(U16(body, o), U16(body, o + 2)));
        }
    }

    private static void ReadModulators(List<byte[]> modulators, ReadOnlySpan<byte> body)
    {
        for (var o = 0; o + 10 <= body.Length; o += 10)
        {
            modulators.Add(body.Slice(o, 10).ToArray());
        }
    }

    private static void ReadGenerators(List<Generator> generators, ReadOnlySpan<byte> body)
    {
        for (var o = 0; o + 4 <= body.Length; o += 4)
        {
            generators.Add(new Generator(U16(body, o), U16(body, o + 2)));
        }
    }

    /// <summary>
    /// Runs lazily, so a malformed chunk throws only when the caller's loop reaches it, after
    /// earlier chunks were handled. Fewer than 8 bytes left, too few for a chunk header, end the
    /// walk without an error.
    /// </summary>
    private static IEnumerable<(string Id, int Start, int Length)> Chunks(byte[] file, int start, int end)
    {
        var o = start;
        while (o + 8 <= end)
        {
            var id = Id(file, o);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(o + 4));
            // A size above int.MaxValue turns negative in the cast and is rejected here too.
            if (length < 0 || o + 8L + length > end)
            {
                throw new InvalidDataException($"The chunk '{id}' at byte {o} claims {length} bytes, but only {end - o - 8} remain.");
            }
            yield return (id, o + 8, length);
            // Chunk data is padded to an even length that the size field does not count. A 5-byte
            // chunk at 12 has data at 20 to 24 and a pad byte at 25, so the next starts at 26.
            o += 8 + length + (length & 1);
        }
    }

    private static string Id(byte[] file, int offset) => Encoding.ASCII.GetString(file, offset, 4);

    private static ushort U16(ReadOnlySpan<byte> s, int o) => BinaryPrimitives.ReadUInt16LittleEndian(s[o..]);

    private static uint U32(ReadOnlySpan<byte> s, int o) => BinaryPrimitives.ReadUInt32LittleEndian(s[o..]);
}
