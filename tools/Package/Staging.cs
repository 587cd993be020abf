using System.Globalization;

namespace Pelloria.Package;

/// <summary>
/// Lays a published program out as its platform expects: a plain folder on Windows, a folder with the
/// launcher, metadata and icons under share/ on Linux, a Pelloria.app bundle on macOS.
/// </summary>
internal static class Staging
{
    /// <summary>
    /// Names the desktop entry, the metainfo, the Linux icons and the macOS bundle, so the
    /// templates in the linux folder must carry this same name.
    /// </summary>
    public const string AppId = "org.pelloria.Pelloria";

    /// <summary>Read by all, written by the owner: every file but a program.</summary>
    public const UnixFileMode FileMode = (UnixFileMode)0b110_100_100;

    /// <summary>A program (or script) anyone may run.</summary>
    public const UnixFileMode ProgramMode = (UnixFileMode)0b111_101_101;

    /// <summary>
    /// What a publish carries for debugging the runtime rather than running it: crash dumps, the
    /// debugger's access to the runtime, event tracing, HTTP/3 (Pelloria opens no connections) and
    /// symbols. The runtime starts and runs without every one of them.
    /// </summary>
    public static bool IsDebuggingExtra(string fileName) =>
        fileName.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase)
        || fileName.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase)
        || Path.GetFileNameWithoutExtension(fileName) is "createdump" or "msquic" or "libmsquic"
            or "mscordbi" or "libmscordbi" or "libcoreclrtraceptprovider" or "Microsoft.DiaSymReader.Native.amd64"
            or "Microsoft.DiaSymReader.Native.arm64"
        || fileName.StartsWith("mscordaccore", StringComparison.OrdinalIgnoreCase)
        || fileName.StartsWith("libmscordaccore", StringComparison.OrdinalIgnoreCase);

    public static void Stage(Target target, string version, string published, string stage, IconSet icons, string linuxFiles)
    {
        var program = Path.Combine(stage, target.ProgramFolder(version));
        CopyTree(published, program);
        // The project's own name stays on its files; the family sees one program called Pelloria.
        var apphost = Path.Combine(program, target.Family == "win" ? "Pelloria.Desktop.exe" : "Pelloria.Desktop");
        var executable = Path.Combine(program, target.ExecutableName);
        File.Move(apphost, executable);
        File.SetUnixFileMode(executable, ProgramMode);
        switch (target.Family)
        {
            case "linux":
                StageLinux(program, version, icons, linuxFiles);
                break;
            case "win":
                File.Copy(icons.IcoPath, Path.Combine(program, "Pelloria.ico"));
                break;
            default:
                StageMac(Path.Combine(stage, "Pelloria.app", "Contents"), program, version, icons);
                break;
        }
        foreach (var path in Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserExecute) ? ProgramMode : FileMode);
        }
    }

    /// <summary>
    /// Fills both placeholders wherever they occur. The invariant culture keeps the Gregorian year
    /// whatever the machine's settings, as in 2025-03-07.
    /// </summary>
    public static string MetaInfo(string template, string version, DateOnly date) =>
        template.Replace("@VERSION@", version, StringComparison.Ordinal)
            .Replace("@DATE@", date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// CFBundleExecutable must equal the target's ExecutableName, or macOS finds nothing to launch.
    /// CFBundleIconFile leaves out the extension and refers to the Pelloria.icns that StageMac puts
    /// in Resources.
    /// </summary>
    public static string InfoPlist(string version) =>
        $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key>
          <string>Pelloria</string>
          <key>CFBundleDisplayName</key>
          <string>Pelloria</string>
          <key>CFBundleIdentifier</key>
          <string>{AppId}</string>
          <key>CFBundleExecutable</key>
          <string>Pelloria</string>
          <key>CFBundleIconFile</key>
          <string>Pelloria</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleShortVersionString</key>
          <string>{version}</string>
          <key>CFBundleVersion</key>
          <string>{version}</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.kids-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>14.0</string>
          <key>NSHighResolutionCapable</key>
          <true/>
        </dict>
        </plist>

        """;

    private static void StageLinux(string program, string version, IconSet icons, string linuxFiles)
    {
        var share = Path.Combine(program, "share");
        var desktop = Path.Combine(share, "applications", AppId + ".desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(desktop)!);
        File.Copy(Path.Combine(linuxFiles, AppId + ".desktop"), desktop);

        var metainfo = Path.Combine(share, "metainfo", AppId + ".metainfo.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(metainfo)!);
        File.WriteAllText(metainfo, MetaInfo(File.ReadAllText(Path.Combine(linuxFiles, AppId + ".metainfo.xml")), version, DateOnly.FromDateTime(DateTime.UtcNow)));

        foreach (var (size, png) in icons.Pngs)
        {
            var into = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(into)!);
            File.Copy(png, into);
        }
        var scalable = Path.Combine(share, "icons", "hicolor", "scalable", "apps", AppId + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(scalable)!);
        File.Copy(icons.SvgPath, scalable);

        var installer = Path.Combine(program, "install-menu-entry.sh");
        File.Copy(Path.Combine(linuxFiles, "install-menu-entry.sh"), installer);
        File.SetUnixFileMode(installer, ProgramMode);
    }

    // macOS keeps a bundle's code in Contents/MacOS and everything else in Contents/Resources (a signature
    // seals the two differently); the program looks for its assets there.
    private static void StageMac(string contents, string program, string version, IconSet icons)
    {
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        var resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        Directory.Move(Path.Combine(program, "assets"), Path.Combine(resources, "assets"));
        File.Copy(icons.IcnsPath, Path.Combine(resources, "Pelloria.icns"));
    }

    // The runtime's files come out of their package owner-executable (0744); what a family unpacks is
    // 0644, and the program alone is made executable again by the caller. Native libraries need no
    // execute bit to be loaded.
    private static void CopyTree(string from, string to)
    {
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (IsDebuggingExtra(Path.GetFileName(path)))
            {
                continue;
            }
            var into = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(into)!);
            File.Copy(path, into);
            File.SetUnixFileMode(into, FileMode);
        }
    }
}
