using System.Buffers.Binary;

namespace Pelloria.Package;

/// <summary>
/// Writes the two icon containers the desktops want, each a thin wrapper around PNG pictures: a Windows
/// .ico (PNG entries, as Windows has read since Vista) and a macOS .icns (PNG entries ic07 to ic14).
/// </summary>
internal static class IconContainers
{
    /// <summary>
    /// The .icns types, by pixel size of the picture they hold: icp4 and icp5 are the 16 and 32 point
    /// icons at 1x (list views, the Dock's smallest), ic07 to ic10 the larger ones; the @2x types reuse
    /// the larger pictures.
    /// </summary>
    public static readonly (string Type, int Pixels)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32),
        ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <param name="pictures">PNG files by their pixel size (square).</param>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var sizes = IcoSizes.Where(pictures.ContainsKey).ToArray();
        if (sizes.Length == 0)
        {
            throw new ArgumentException($"An .ico needs at least one picture of {string.Join(", ", IcoSizes)} pixels.", nameof(pictures));
        }
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)sizes.Length);
        var offset = 6 + (16 * sizes.Length);
        foreach (var size in sizes)
        {
            var png = pictures[size];
            // A side of 256 is written as 0: the byte holds 1 to 255.
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0); // reserved
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var size in sizes)
        {
            writer.Write(pictures[size]);
        }
        writer.Flush();
        return output.ToArray();
    }

    /// <param name="pictures">PNG files by their pixel size (square).</param>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var entries = IcnsEntries.Where(e => pictures.ContainsKey(e.Pixels)).ToArray();
        if (entries.Length == 0)
        {
            throw new ArgumentException("An .icns needs at least one picture of 16 to 1024 pixels.", nameof(pictures));
        }
        // Big-endian throughout: the magic, the whole length, then per entry its type, its length
        // (header included) and the PNG.
        var length = 8 + entries.Sum(e => 8 + pictures[e.Pixels].Length);
        var bytes = new byte[length];
        WriteHeader(bytes.AsSpan(0), "icns", length);
        var at = 8;
        foreach (var (type, pixels) in entries)
        {
            var png = pictures[pixels];
            WriteHeader(bytes.AsSpan(at), type, 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    private static void WriteHeader(Span<byte> into, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            into[i] = (byte)type[i];
        }
        BinaryPrimitives.WriteInt32BigEndian(into[4..], length);
    }
}
