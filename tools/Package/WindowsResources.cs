using System.Text;

namespace Pelloria.Package;

/// <summary>
/// Writes the compiled resource file (.res) the Windows program is built with: its version (what Explorer's
/// Details tab and Task Manager show), its icon and its manifest. The compiler takes the icon and the
/// manifest alone, but names the program after its assembly (Pelloria.Desktop.dll) in the version; this
/// file says Pelloria throughout.
/// </summary>
internal static class WindowsResources
{
    private const ushort Icon = 3;
    private const ushort GroupIcon = 14;
    private const ushort VersionInfo = 16;
    private const ushort Manifest = 24;

    /// <summary>What the version resource says, by the names Windows gives its strings.</summary>
    public static IReadOnlyList<(string Key, string Value)> VersionStrings(string version) =>
    [
        ("CompanyName", "The Pelloria team"),
        ("FileDescription", "Pelloria"),
        ("FileVersion", FourPart(version).ToString()),
        ("InternalName", "Pelloria"),
        ("LegalCopyright", "Copyright 2026-2027 The Pelloria team"),
        ("OriginalFilename", "Pelloria.exe"),
        ("ProductName", "Pelloria"),
        ("ProductVersion", version),
    ];

    /// <summary>The manifest from its template, with the version Windows wants in four parts.</summary>
    public static string ManifestText(string template, string version) =>
        template.Replace("@VERSION@", FourPart(version).ToString(), StringComparison.Ordinal);

    /// <param name="version">The app's version, as in Directory.Build.props.</param>
    /// <param name="icons">PNG pictures by their pixel size (square), as the .ico holds them.</param>
    /// <param name="manifest">The program's manifest, as XML text.</param>
    public static byte[] Res(string version, IReadOnlyDictionary<int, byte[]> icons, string manifest)
    {
        ArgumentNullException.ThrowIfNull(icons);
        using var output = new MemoryStream();
        // A .res file opens with an empty entry that marks it as 32-bit.
        Entry(output, 0, 0, 0, []);
        var sizes = IconContainers.IcoSizes.Where(icons.ContainsKey).ToArray();
        for (var i = 0; i < sizes.Length; i++)
        {
            Entry(output, Icon, (ushort)(i + 1), 0x1010, icons[sizes[i]]);
        }
        Entry(output, GroupIcon, 1, 0x1030, IconGroup(sizes, icons));
        Entry(output, VersionInfo, 1, 0x0030, VersionBlock(version));
        Entry(output, Manifest, 1, 0x0030, Encoding.UTF8.GetBytes(manifest));
        return output.ToArray();
    }

    private static Version FourPart(string version)
    {
        var parsed = System.Version.Parse(version.Split('-', '+')[0]);
        return new Version(parsed.Major, parsed.Minor, Math.Max(parsed.Build, 0), Math.Max(parsed.Revision, 0));
    }

    // Each entry: its data's length, the header's length, the type and the name as numbers, then the
    // language (neutral) and flags, and the data padded to four bytes.
    private static void Entry(Stream output, ushort type, ushort name, ushort memoryFlags, byte[] data)
    {
        using var writer = new BinaryWriter(output, Encoding.Unicode, leaveOpen: true);
        writer.Write(data.Length);
        writer.Write(32);
        writer.Write((ushort)0xFFFF);
        writer.Write(type);
        writer.Write((ushort)0xFFFF);
        writer.Write(name);
        writer.Write(0); // data version
        writer.Write(memoryFlags);
        writer.Write((ushort)0); // language neutral
        writer.Write(0); // version
        writer.Write(0); // characteristics
        writer.Write(data);
        writer.Write(new byte[Pad(data.Length)]);
    }

    // The icon directory of an .ico, each entry naming its picture's resource instead of its offset.
    private static byte[] IconGroup(int[] sizes, IReadOnlyDictionary<int, byte[]> icons)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)sizes.Length);
        for (var i = 0; i < sizes.Length; i++)
        {
            writer.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            writer.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(icons[sizes[i]].Length);
            writer.Write((ushort)(i + 1));
        }
        writer.Flush();
        return output.ToArray();
    }

    // VS_VERSIONINFO: the fixed part (numbers), then the strings in the neutral language's Unicode table,
    // then the translation that table is listed under.
    private static byte[] VersionBlock(string version)
    {
        var number = FourPart(version);
        var fixedInfo = new byte[52];
        var words = new uint[]
        {
            0xFEEF04BD, 0x00010000,
            (uint)((number.Major << 16) | number.Minor), (uint)((number.Build << 16) | number.Revision),
            (uint)((number.Major << 16) | number.Minor), (uint)((number.Build << 16) | number.Revision),
            0x3F, 0, // flags mask, flags
            0x00040004, // for Windows NT
            1, // an application
            0, 0, 0, // subtype, date
        };
        Buffer.BlockCopy(words, 0, fixedInfo, 0, fixedInfo.Length);

        var strings = VersionStrings(version).Select(s => Block(s.Key, TextValue(s.Value), s.Value.Length + 1, text: true, [])).ToArray();
        var table = Block("000004b0", [], 0, text: true, strings);
        var stringFileInfo = Block("StringFileInfo", [], 0, text: true, [table]);
        var translation = Block("Translation", [0x00, 0x00, 0xB0, 0x04], 4, text: false, []);
        var varFileInfo = Block("VarFileInfo", [], 0, text: true, [translation]);
        return Block("VS_VERSION_INFO", fixedInfo, fixedInfo.Length, text: false, [stringFileInfo, varFileInfo]);
    }

    private static byte[] TextValue(string value) => Encoding.Unicode.GetBytes(value + "\0");

    // One node of the version tree: its length, its value's length (in characters for text), its kind,
    // its key, then its value and its children, each starting on four bytes.
    private static byte[] Block(string key, byte[] value, int valueLength, bool text, byte[][] children)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0); // the length, filled in below
        writer.Write((ushort)valueLength);
        writer.Write((ushort)(text ? 1 : 0));
        writer.Write(Encoding.Unicode.GetBytes(key + "\0"));
        writer.Write(new byte[Pad((int)output.Length)]);
        writer.Write(value);
        foreach (var child in children)
        {
            writer.Write(new byte[Pad((int)output.Length)]);
            writer.Write(child);
        }
        writer.Flush();
        var bytes = output.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 2), (ushort)bytes.Length);
        return bytes;
    }

    private static int Pad(int length) => (4 - (length % 4)) % 4;
}
