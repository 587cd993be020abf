/*
 * Builds a new SoundFontData by following one preset down to its instruments and their samples.
 * Each level is copied by CopyZones, whose renumbering callback hands out new indices and so
 * records what the next level must copy. The order therefore matters: preset zones first, then
 * instruments, then sample data, when all the maps are complete. Every header and zone list ends
 * in a terminal record, which marks where the last real entry stops.
 */
using System.Text;

namespace Pelloria.Tools.SoundFontExtract;

/// <summary>
/// Makes a SoundFont that holds one preset of another, with only the instruments and samples that
/// preset uses. Generator and modulator lists are copied; instrument and sample indices are renumbered.
/// </summary>
internal static class PresetExtractor
{
    /// <summary>Zero sample points the format requires after each sample.</summary>
    public const int SamplePadding = 46;

    public static SoundFontData Extract(SoundFontData source, int bank, int program)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The search leaves out the last header, which is the terminal record; that also
        // guarantees that presetIndex + 1 exists below. The first match wins.
        var presetIndex = source.Presets.FindIndex(0, source.Presets.Count - 1, p => p.Bank == bank && p.Program == program);
        if (presetIndex < 0)
        {
            throw new InvalidDataException($"The SoundFont must hold a preset at bank {bank} program {program}, but has none.");
        }

        var result = new SoundFontData();
        var instrumentMap = new Dictionary<int, int>();
        var sampleMap = new Dictionary<int, int>();
        var sampleOrder = new List<int>();

        // Preset zones; instruments are numbered in the order they are first used.
        var preset = source.Presets[presetIndex];
        result.Presets.Add(preset with { BagIndex = 0 });
        // A preset's zones run from its own bag index up to the next header's.
        CopyZones(preset.BagIndex, source.Presets[presetIndex + 1].BagIndex, source.PresetBags, source.PresetGenerators, source.PresetModulators,
            result.PresetBags, result.PresetGenerators, result.PresetModulators, Generator.InstrumentOperator,
            old => Number(instrumentMap, old));
        // The bag count must be taken before CloseZones adds its closing bag, so that the terminal
        // header points at that bag.
        result.Presets.Add(Terminal(source.Presets[^1]) with { BagIndex = (ushort)result.PresetBags.Count });
        CloseZones(result.PresetBags, result.PresetGenerators, result.PresetModulators);

        // Sorted by new number, so list position and index agree: if the preset uses instrument 7
        // and then 3, they become 0 and 1 and are written in that order.
        var instruments = instrumentMap.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        foreach (var old in instruments)
        {
            var header = source.Instruments[old];
            // The count before copying is where this instrument's zones will begin.
            result.Instruments.Add(header with { BagIndex = (ushort)result.InstrumentBags.Count });
            CopyZones(header.BagIndex, source.Instruments[old + 1].BagIndex, source.InstrumentBags, source.InstrumentGenerators, source.InstrumentModulators,
                result.InstrumentBags, result.InstrumentGenerators, result.InstrumentModulators, Generator.SampleIdOperator,
                oldSample => NumberSample(source, sampleMap, sampleOrder, oldSample));
        }
        result.Instruments.Add(new InstrumentHeader(Name("EOI"), (ushort)result.InstrumentBags.Count));
        CloseZones(result.InstrumentBags, result.InstrumentGenerators, result.InstrumentModulators);

        CopySamples(source, sampleOrder, sampleMap, result);
        foreach (var (id, data) in source.Info)
        {
            // Only the name chunk is replaced; the other info chunks pass through unchanged.
            result.Info.Add(id == "INAM" ? (id, InfoText(TrimName(preset.Name) + " (one preset)")) : (id, data));
        }
        return result;
    }

    private static void CopyZones(
        int firstBag, int endBag, List<Bag> bags, List<Generator> generators, List<byte[]> modulators,
        List<Bag> outBags, List<Generator> outGenerators, List<byte[]> outModulators, ushort linkOperator, Func<int, int> renumber)
    {
        // Zone b owns the generators from its index up to the next bag's: with indices 10 and 13
        // these are 10, 11 and 12. New bags store the output counts before their lists are added,
        // for the same reason.
        for (var b = firstBag; b < endBag; b++)
        {
            outBags.Add(new Bag((ushort)outGenerators.Count, (ushort)outModulators.Count));
            for (var g = bags[b].GeneratorIndex; g < bags[b + 1].GeneratorIndex; g++)
            {
                var generator = generators[g];
                // Only the linking generator holds an index, to an instrument or a sample
                // depending on the level; other amounts are copied as they are.
                outGenerators.Add(generator.Operator == linkOperator ? generator with { Amount = (ushort)renumber(generator.Amount) } : generator);
            }
            for (var m = bags[b].ModulatorIndex; m < bags[b + 1].ModulatorIndex; m++)
            {
                outModulators.Add(modulators[m]);
            }
        }
    }

    private static void CloseZones(List<Bag> bags, List<Generator> generators, List<byte[]> modulators)
    {
        // The closing bag points at the terminal generator and modulator added next, so it must
        // come first. A modulator record is 10 bytes.
        bags.Add(new Bag((ushort)generators.Count, (ushort)modulators.Count));
        generators.Add(new Generator(0, 0));
        modulators.Add(new byte[10]);
    }

    private static int Number(Dictionary<int, int> map, int old)
    {
        if (!map.TryGetValue(old, out var index))
        {
            // The count is read before the entry is inserted, so the first index is 0 and there
            // are no gaps.
            map[old] = index = map.Count;
        }
        return index;
    }

    private static int NumberSample(SoundFontData source, Dictionary<int, int> map, List<int> order, int old)
    {
        if (map.TryGetValue(old, out var index))
        {
            return index;
        }
        // Entered in the map before the partner is followed, which ends the recursion: if 5 and 6
        // link to each other, 5 gets 0, 6 gets 1, and the way back to 5 finds it already numbered.
        map[old] = index = order.Count;
        order.Add(old);
        // A stereo half needs its partner in the same file.
        var header = source.SampleHeaders[old];
        // The last header is the terminal record, so a link to it or beyond is not followed.
        if (header.IsLinked && header.SampleLink < source.SampleHeaders.Count - 1)
        {
            NumberSample(source, map, order, header.SampleLink);
        }
        return index;
    }

    private static void CopySamples(SoundFontData source, List<int> order, Dictionary<int, int> map, SoundFontData result)
    {
        using var samples = new MemoryStream();
        using var samples24 = new MemoryStream();
        foreach (var old in order)
        {
            var h = source.SampleHeaders[old];
            // Start and End count sample points of two bytes each, while Samples.Length counts
            // bytes. The 2L makes the product 64-bit, so a large End cannot wrap past the check.
            if (h.End < h.Start || h.End * 2L > source.Samples.Length)
            {
                throw new InvalidDataException($"The sample {old} must lie inside the sample data, but spans {h.Start} to {h.End} of {source.Samples.Length / 2}.");
            }
            // Measured before writing, in points: after a first sample of 100 points and its 46 of
            // padding, the second starts at 146.
            var newStart = (uint)(samples.Length / 2);
            samples.Write(source.Samples, (int)(h.Start * 2), (int)((h.End - h.Start) * 2));
            samples.Write(new byte[SamplePadding * 2]);
            if (source.Samples24 is { } lsb && h.End <= lsb.Length)
            {
                // The 24-bit extension holds one extra byte per point, so these offsets are not
                // doubled.
                samples24.Write(lsb, (int)h.Start, (int)(h.End - h.Start));
                samples24.Write(new byte[SamplePadding]);
            }
            // The link takes the partner's new number, or 0 when the sample is unlinked or its
            // partner was not copied.
            var link = h.IsLinked && map.TryGetValue(h.SampleLink, out var newLink) ? (ushort)newLink : (ushort)0;
            // Loop points keep their distance from the start: with Start 1000, StartLoop 1040 and
            // a new start of 146, the loop begins at 186. A linked sample whose partner was not
            // copied becomes type 1, mono, so it does not refer to a missing half.
            result.SampleHeaders.Add(h with
            {
                Start = newStart,
                End = newStart + (h.End - h.Start),
                StartLoop = newStart + (h.StartLoop - h.Start),
                EndLoop = newStart + (h.EndLoop - h.Start),
                SampleLink = link,
                SampleType = h.IsLinked && link == 0 && !map.ContainsKey(h.SampleLink) ? (ushort)1 : h.SampleType,
            });
        }
        result.SampleHeaders.Add(new SampleHeader(Name("EOS"), 0, 0, 0, 0, 0, 0, 0, 0, 0));
        result.Samples = samples.ToArray();
        result.Samples24 = source.Samples24 is null ? null : samples24.ToArray();
    }

    private static PresetHeader Terminal(PresetHeader last) => last with { Name = Name("EOP"), Program = 0, Bank = 0 };

    private static byte[] Name(string text)
    {
        // Names fill a fixed field of 20 bytes, with zeros after the text.
        var name = new byte[20];
        Encoding.ASCII.GetBytes(text, name);
        return name;
    }

    private static string TrimName(byte[] name) => Encoding.ASCII.GetString(name).TrimEnd('\0', ' ');

    private static byte[] InfoText(string text)
    {
        // Zero-terminated, padded to an even length.
        var bytes = Encoding.ASCII.GetBytes(text);
        // Leaves room for at least one zero and rounds to even: 5 characters give 6 bytes, 6 give
        // 8.
        var data = new byte[(bytes.Length + 2) & ~1];
        bytes.CopyTo(data, 0);
        return data;
    }
}
