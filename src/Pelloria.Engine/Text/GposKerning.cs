/*
 * Looks up how far to adjust the advance between two glyphs, reading the font's big-endian bytes
 * directly. TryCreate runs once per font: it finds the GPOS table, gathers the offsets of the pair
 * subtables reachable from kern features and yields null if there are none. Get then walks those
 * offsets for each pair, and TryApply decodes one subtable with the help of CoverageIndex and
 * ClassOf. Nothing is written after construction, so a lookup depends only on the byte array and
 * the offset list.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Pelloria.Engine.Text;

/// <summary>
/// Pair kerning from the GPOS table: pair-adjustment lookups (formats 1 and 2, also behind extension
/// lookups) that a 'kern' feature names. Written here because the rasteriser's own GPOS reader stops at
/// the first subtable that covers the left glyph, which drops pairs fonts split over several subtables.
/// </summary>
internal sealed class GposKerning
{
    private const int PairAdjustment = 2;
    private const int Extension = 9;
    private const int XAdvanceFlag = 0x0004;

    /// <summary>
    /// Held by reference and read again on each lookup, so the array must keep its contents while
    /// this object is in use.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Absolute offsets into _data, in the order they must be tried.
    /// </summary>
    private readonly int[] _subtables;

    private GposKerning(byte[] data, int[] subtables)
    {
        _data = data;
        _subtables = subtables;
    }

    /// <summary>Returns null when the font has no GPOS kerning.</summary>
    public static GposKerning? TryCreate(byte[] data)
    {
        try
        {
            var gpos = FindTable(data, "GPOS");
            if (gpos < 0)
            {
                return null;
            }
            var subtables = CollectKernSubtables(data, gpos);
            return subtables.Length == 0 ? null : new GposKerning(data, subtables);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Offsets pointing outside the file: the font keeps working, unkerned.
            return null;
        }
    }

    /// <summary>Kerning in font units. In <see cref="_subtables"/> a -1 closes each lookup: only its first matching subtable applies.</summary>
    public int Get(int left, int right)
    {
        // Adjustments from different lookups add up. With entries 100, 200, -1, 300, -1, a match
        // at 100 skips 200, but 300 is still tried and its value added.
        var total = 0;
        var applied = false;
        var data = _data.AsSpan();
        foreach (var entry in _subtables)
        {
            if (entry < 0)
            {
                applied = false;
                continue;
            }
            if (applied)
            {
                continue;
            }
            if (TryApply(data, entry, left, right, out var value))
            {
                total += value;
                applied = true;
            }
        }
        return total;
    }

    /// <summary>
    /// The result tells whether this subtable settles the pair for its lookup, not whether the
    /// value is nonzero: true with 0 still stops Get from trying the lookup's later subtables.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<byte> data, int subtable, int left, int right, out int value)
    {
        value = 0;
        // Covers the fields read up to offset 8, which both formats have.
        if (subtable + 10 > data.Length)
        {
            return false;
        }
        var format = U16(data, subtable);
        // Coverage lists left glyphs only. Format 1 uses the index to pick a pair set, while
        // format 2 needs only to know that the glyph is present.
        var coverage = CoverageIndex(data, subtable + U16(data, subtable + 2), left);
        if (coverage < 0)
        {
            return false;
        }
        var format1 = U16(data, subtable + 4);
        var format2 = U16(data, subtable + 6);
        // Each set bit in a value format stands for one 2-byte field, so the bit count gives the
        // record's size.
        var size1 = BitOperations.PopCount((uint)format1) * 2;
        var size2 = BitOperations.PopCount((uint)format2) * 2;
        // Fields are stored in bit order, so the X advance follows whichever of the two placement
        // fields exist. For format 0x0005 one lower bit is set and the advance sits 2 bytes in; -1
        // means the record has no advance.
        var xAdvanceOffset = (format1 & XAdvanceFlag) == 0 ? -1 : BitOperations.PopCount((uint)(format1 & 0x3)) * 2;
        if (format == 1)
        {
            if (coverage >= U16(data, subtable + 8))
            {
                return false;
            }
            var pairSet = subtable + U16(data, subtable + 10 + (coverage * 2));
            var count = U16(data, pairSet);
            // The second glyph's id comes first, then both value records. The right glyph's values
            // are never applied, but their size must count or the search would land between
            // records.
            var recordSize = 2 + size1 + size2;
            // Binary search, which relies on the records being sorted by second glyph.
            int lo = 0, hi = count - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                var record = pairSet + 2 + (mid * recordSize);
                var second = U16(data, record);
                if (second == right)
                {
                    value = xAdvanceOffset < 0 ? 0 : S16(data, record + 2 + xAdvanceOffset);
                    return true;
                }
                if (second < right)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            // The left glyph is covered but this pair is not listed, so a later subtable of the
            // same lookup may still supply it.
            return false;
        }
        if (format == 2)
        {
            var class1 = ClassOf(data, subtable + U16(data, subtable + 8), left);
            var class2 = ClassOf(data, subtable + U16(data, subtable + 10), right);
            var class1Count = U16(data, subtable + 12);
            var class2Count = U16(data, subtable + 14);
            if (class1 >= class1Count || class2 >= class2Count)
            {
                // A covered left glyph settles the lookup here even when a class is out of range,
                // with no adjustment.
                return true;
            }
            // The matrix is stored row by row, one row per left class. With class1 2, class2 3, 5
            // right classes and 2-byte records, the index is 13 and the record starts 26 bytes
            // after the header.
            var record = subtable + 16 + (((class1 * class2Count) + class2) * (size1 + size2));
            value = xAdvanceOffset < 0 ? 0 : S16(data, record + xAdvanceOffset);
            return true;
        }
        return false;
    }

    private static int CoverageIndex(ReadOnlySpan<byte> data, int table, int glyph)
    {
        var format = U16(data, table);
        var count = U16(data, table + 2);
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (format == 1)
            {
                var g = U16(data, table + 4 + (mid * 2));
                if (g == glyph)
                {
                    return mid;
                }
                if (g < glyph) { lo = mid + 1; } else { hi = mid - 1; }
            }
            else if (format == 2)
            {
                var range = table + 4 + (mid * 6);
                var start = U16(data, range);
                var end = U16(data, range + 2);
                // A range stores the coverage index of its first glyph. For a range starting at
                // glyph 40 with index 10, glyph 43 gives 13.
                if (glyph < start) { hi = mid - 1; }
                else if (glyph > end) { lo = mid + 1; }
                else { return U16(data, range + 4) + glyph - start; }
            }
            else
            {
                return -1;
            }
        }
        return -1;
    }

    private static int ClassOf(ReadOnlySpan<byte> data, int table, int glyph)
    {
        var format = U16(data, table);
        if (format == 1)
        {
            var first = U16(data, table + 2);
            var count = U16(data, table + 4);
            // Glyphs outside the array belong to class 0, which is a real class with its own row
            // and column in the matrix.
            return glyph >= first && glyph < first + count ? U16(data, table + 6 + ((glyph - first) * 2)) : 0;
        }
        if (format != 2)
        {
            return 0;
        }
        var ranges = U16(data, table + 2);
        int lo = 0, hi = ranges - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var range = table + 4 + (mid * 6);
            if (glyph < U16(data, range)) { hi = mid - 1; }
            else if (glyph > U16(data, range + 2)) { lo = mid + 1; }
            else { return U16(data, range + 4); }
        }
        return 0;
    }

    private static int[] CollectKernSubtables(ReadOnlySpan<byte> data, int gpos)
    {
        var featureList = gpos + U16(data, gpos + 6);
        var lookupList = gpos + U16(data, gpos + 8);
        // Several kern features, one per script or language for instance, can name the same
        // lookup. The set keeps it from being added twice and yields lookups in ascending index
        // order.
        var lookups = new SortedSet<int>();
        var featureCount = U16(data, featureList);
        for (var i = 0; i < featureCount; i++)
        {
            var record = featureList + 2 + (i * 6);
            if (data[record] != 'k' || data[record + 1] != 'e' || data[record + 2] != 'r' || data[record + 3] != 'n')
            {
                continue;
            }
            var feature = featureList + U16(data, record + 4);
            var indexCount = U16(data, feature + 2);
            for (var j = 0; j < indexCount; j++)
            {
                lookups.Add(U16(data, feature + 4 + (j * 2)));
            }
        }
        var result = new List<int>();
        var pairSubtables = 0;
        var lookupCount = U16(data, lookupList);
        foreach (var index in lookups)
        {
            if (index >= lookupCount)
            {
                continue;
            }
            var lookup = lookupList + U16(data, lookupList + 2 + (index * 2));
            var type = U16(data, lookup);
            var subtableCount = U16(data, lookup + 4);
            for (var s = 0; s < subtableCount; s++)
            {
                var subtable = lookup + U16(data, lookup + 6 + (s * 2));
                var subtableType = type;
                if (type == Extension)
                {
                    // An extension subtable only wraps another one: it holds the real type and a
                    // 32-bit offset counted from its own start, so the type must be read before
                    // the offset is moved.
                    subtableType = U16(data, subtable + 2);
                    subtable += (int)BinaryPrimitives.ReadUInt32BigEndian(data[(subtable + 4)..]);
                }
                if (subtableType == PairAdjustment)
                {
                    result.Add(subtable);
                    pairSubtables++;
                }
            }
            // Added even when the lookup gave no pair subtables, which is why pairSubtables is
            // counted apart from the list's length.
            result.Add(-1);
        }
        return pairSubtables == 0 ? [] : result.ToArray();
    }

    private static int FindTable(ReadOnlySpan<byte> data, string tag)
    {
        var count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per entry, with
            // the table's offset from the start of the data at byte 8.
            var entry = 12 + (i * 16);
            if (data[entry] == tag[0] && data[entry + 1] == tag[1] && data[entry + 2] == tag[2] && data[entry + 3] == tag[3])
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data[(entry + 8)..]);
            }
        }
        return -1;
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException when the two bytes are not inside the data, which
    /// is the exception TryCreate turns into null.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset, 2));

    /// <summary>
    /// Signed, because kerning often pulls glyphs together: bytes FF CE read as -50.
    /// </summary>
    private static int S16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(offset, 2));
}
