using System.Buffers.Binary;

namespace Pelloria.Package;

/// <summary>
/// Whether the macOS bundle's programs and libraries carry a code signature. macOS on Apple silicon
/// loads no code without one (an ad-hoc signature will do); no tool that signs Mach-O files installs
/// from Debian, so the bundle ships the signatures its parts come with, and this check makes sure none
/// was lost on the way.
/// </summary>
internal static class MachOCheck
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint CodeSignature = 0x1D;

    /// <summary>True or false for a 64-bit Mach-O file with or without a signature; null for any other file.</summary>
    public static bool? IsSigned(ReadOnlySpan<byte> file)
    {
        // The header: magic, CPU type and subtype, file type, the number and total size of the load
        // commands, flags and a reserved word; each load command then opens with its kind and its size.
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
        {
            return null;
        }
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            if (at + 8 > file.Length)
            {
                return false;
            }
            var (kind, size) = (BinaryPrimitives.ReadUInt32LittleEndian(file[at..]), BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]));
            if (kind == CodeSignature)
            {
                return true;
            }
            if (size < 8)
            {
                return false;
            }
            at += (int)size;
        }
        return false;
    }

    /// <summary>The Mach-O files in a folder, by their path inside it, that carry no signature.</summary>
    public static List<string> Unsigned(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Where(f => IsSigned(Head(f)) == false).Select(f => Path.GetRelativePath(folder, f))];

    // The load commands sit at the start; 64 KiB holds them for every file we ship.
    private static byte[] Head(string path)
    {
        using var file = File.OpenRead(path);
        var bytes = new byte[Math.Min(file.Length, 65536)];
        file.ReadExactly(bytes);
        return bytes;
    }
}
