using System.Buffers.Binary;

namespace Pelloria.Engine.Text;

/// <summary>
/// Checks the table directory of a font file before the rasteriser reads it: the rasteriser trusts every
/// offset, so a truncated or foreign file would make it read outside the data instead of failing.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <returns>null when the file looks usable, otherwise what is wrong with it.</returns>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return $"The file must hold at least a 12-byte font header, but held {data.Length} bytes.";
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */)
        {
            return $"The file must start with a TrueType or OpenType signature, but started with 0x{tag:X8}.";
        }
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + (tableCount * 16) > data.Length)
        {
            return $"The table directory lists {tableCount} tables but the file ends before it does.";
        }
        var hasOutlines = false;
        var found = 0;
        for (var i = 0; i < tableCount; i++)
        {
            var entry = data.Slice(12 + (i * 16), 16);
            var name = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return $"The '{name}' table runs to byte {(ulong)offset + length}, past the end of the file at {data.Length}.";
            }
            if (Array.IndexOf(RequiredTables, name) >= 0)
            {
                found++;
            }
            hasOutlines |= name is "glyf" or "CFF ";
        }
        if (found < RequiredTables.Length)
        {
            return $"The file must hold the tables {string.Join(", ", RequiredTables)}, but lacks some of them.";
        }
        return hasOutlines ? null : "The file holds no glyph outlines ('glyf' or 'CFF ').";
    }
}
