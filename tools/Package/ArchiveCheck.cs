namespace Pelloria.Package;

/// <summary>Reads a made archive back and says what is missing from it: the program, its native libraries, its assets, its icon.</summary>
internal static class ArchiveCheck
{
    /// <summary>Every path the archive must hold: the program and its libraries, its assets, its platform's extras.</summary>
    public static IReadOnlyList<string> Required(Target target, string version)
    {
        var folder = target.ProgramFolder(version) + "/";
        var required = new List<string> { folder + target.ExecutableName, folder + "Pelloria.Desktop.dll" };
        required.AddRange(target.NativeLibraries.Select(l => folder + l));
        required.AddRange(RequiredAssets.Select(a => target.AssetsFolder(version) + "/" + a));
        required.AddRange(target.Family switch
        {
            "linux" => LinuxDesktopFiles.Select(p => folder + p),
            "osx" => MacBundleFiles,
            _ => [],
        });
        return required;
    }

    /// <summary>
    /// The Windows subsystem a program's PE header asks for: 2 opens no console beside the window (what a
    /// double-click wants), 3 is a console program.
    /// </summary>
    public static int WindowsSubsystem(ReadOnlySpan<byte> exe)
    {
        if (exe.Length < 0x40 || exe[0] != 'M' || exe[1] != 'Z')
        {
            throw new PackagingException("The Windows program does not start with 'MZ'.");
        }
        var pe = BitConverter.ToInt32(exe[0x3C..]);
        // The optional header follows the 4-byte signature and the 20-byte file header; its subsystem
        // field sits 68 bytes in, for 32- and 64-bit programs alike.
        var at = pe + 4 + 20 + 68;
        if (pe <= 0 || at + 2 > exe.Length || exe[pe] != 'P' || exe[pe + 1] != 'E')
        {
            throw new PackagingException("The Windows program has no PE header where its DOS header points.");
        }
        return BitConverter.ToUInt16(exe[at..]);
    }

    private static readonly string[] RequiredAssets = ["icon/pelloria-256.png", "soundfonts/Piano.sf2"];
    private static readonly string[] LinuxDesktopFiles = ["share/applications/org.pelloria.Pelloria.desktop", "share/metainfo/org.pelloria.Pelloria.metainfo.xml", "share/icons/hicolor/256x256/apps/org.pelloria.Pelloria.png", "install-menu-entry.sh"];
    private static readonly string[] MacBundleFiles = ["Pelloria.app/Contents/Info.plist", "Pelloria.app/Contents/Resources/Pelloria.icns"];

    /// <summary>The missing paths, none when the archive is whole.</summary>
    public static List<string> Missing(Target target, string version, IReadOnlyCollection<string> entries)
    {
        var present = entries.ToHashSet(StringComparer.Ordinal);
        var folder = target.ProgramFolder(version) + "/";
        var missing = Required(target, version).Where(p => !present.Contains(p)).ToList();
        // Another platform's window library would mean the wrong runtime pack was taken.
        var foreign = Target.All.Where(t => t.Family != target.Family).SelectMany(t => t.NativeLibraries).Where(l => l.Contains("SDL3", StringComparison.Ordinal))
            .Select(l => folder + l).Where(present.Contains);
        missing.AddRange(foreign.Select(f => "(not wanted) " + f));
        missing.AddRange(entries.Where(e => Staging.IsDebuggingExtra(e[(e.LastIndexOf('/') + 1)..])).Select(e => "(not wanted, for debugging only) " + e));
        return missing;
    }
}
