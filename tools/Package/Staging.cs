/*
 * Copies the published files into a stage folder, renames the executable, then adds what the
 * target's family needs. Stage drives it all: the copy comes first because it creates the program
 * folder that the later steps write into. The Linux and macOS steps fill in the version through
 * MetaInfo and InfoPlist, and take pictures from the IconSet made earlier. Nothing is overwritten,
 * so the stage folder must start without these files.
 */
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

    public static void Stage(Target target, string version, string published, string stage, IconSet icons, string linuxFiles)
    {
        // On macOS this is Pelloria.app/Contents/MacOS inside the stage; elsewhere it is a folder
        // named after version and platform.
        var program = Path.Combine(stage, target.ProgramFolder(version));
        CopyTree(published, program);
        // The project's own name stays on its files; the family sees one program called Pelloria.
        var apphost = Path.Combine(program, target.Family == "win" ? "Pelloria.Desktop.exe" : "Pelloria.Desktop");
        // Only the staged copy is renamed; the published folder keeps its names. File.Move throws
        // if the new name is already taken.
        File.Move(apphost, Path.Combine(program, target.ExecutableName));
        switch (target.Family)
        {
            case "linux":
                StageLinux(program, version, icons, linuxFiles);
                break;
            case "win":
                File.Copy(icons.IcoPath, Path.Combine(program, "Pelloria.ico"));
                break;
            default:
                // The remaining family is osx. Contents is passed rather than the program folder,
                // since Info.plist and Resources sit beside MacOS.
                StageMac(Path.Combine(stage, "Pelloria.app", "Contents"), version, icons);
                break;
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
        // The release date is the UTC day of packaging, so the same sources packed on another day
        // give a different metainfo file.
        File.WriteAllText(metainfo, MetaInfo(File.ReadAllText(Path.Combine(linuxFiles, AppId + ".metainfo.xml")), version, DateOnly.FromDateTime(DateTime.UtcNow)));

        // Size 48, for example, lands in share/icons/hicolor/48x48/apps, where the icon theme
        // looks for that size.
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
        // Adds the execute bits to whatever mode the copy has, so 644 becomes 755. The archive
        // writer stores this mode, so it must be set before packing.
        File.SetUnixFileMode(installer, File.GetUnixFileMode(installer) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
    }

    private static void StageMac(string contents, string version, IconSet icons)
    {
        // Contents already exists, because copying the program created Contents/MacOS; Resources
        // has to be created here.
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        var resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        File.Copy(icons.IcnsPath, Path.Combine(resources, "Pelloria.icns"));
    }

    private static void CopyTree(string from, string to)
    {
        // Walks files only, so an empty folder is not carried over. Each file's parent is created
        // first, which does nothing when it is already there.
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var into = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(into)!);
            File.Copy(path, into);
        }
    }
}
