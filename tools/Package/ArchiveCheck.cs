namespace Pelloria.Package;

/// <summary>Reads a made archive back and says what is missing from it: the program, its native libraries, its assets, its icon.</summary>
internal static class ArchiveCheck
{
    /// <summary>Paths the archive must hold, beside the program inside <see cref="Target.ProgramFolder"/>.</summary>
    public static IReadOnlyList<string> Required(Target target)
    {
        var required = new List<string> { target.ExecutableName, "Pelloria.Desktop.dll", "assets/icon/pelloria-256.png", "assets/soundfonts/Piano.sf2" };
        required.AddRange(target.NativeLibraries);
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

    private static readonly string[] LinuxDesktopFiles = ["share/applications/org.pelloria.Pelloria.desktop", "share/metainfo/org.pelloria.Pelloria.metainfo.xml", "share/icons/hicolor/256x256/apps/org.pelloria.Pelloria.png", "install-menu-entry.sh"];
    private static readonly string[] MacBundleFiles = ["Pelloria.app/Contents/Info.plist", "Pelloria.app/Contents/Resources/Pelloria.icns"];

    /// <summary>The missing paths, none when the archive is whole.</summary>
    public static List<string> Missing(Target target, string version, IReadOnlyCollection<string> entries)
    {
        var present = entries.ToHashSet(StringComparer.Ordinal);
        var folder = target.ProgramFolder(version) + "/";
        var missing = Required(target).Select(p => folder + p).Where(p => !present.Contains(p)).ToList();
        switch (target.Family)
        {
            case "linux":
                missing.AddRange(LinuxDesktopFiles
                    .Select(p => folder + p).Where(p => !present.Contains(p)));
                break;
            case "osx":
                missing.AddRange(MacBundleFiles.Where(p => !present.Contains(p)));
                break;
        }
        // Another platform's window library would mean the wrong runtime pack was taken.
        var foreign = Target.All.Where(t => t.Family != target.Family).SelectMany(t => t.NativeLibraries).Where(l => l.Contains("SDL3", StringComparison.Ordinal))
            .Select(l => folder + l).Where(present.Contains);
        missing.AddRange(foreign.Select(f => "(not wanted) " + f));
        return missing;
    }
}
