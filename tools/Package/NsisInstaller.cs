using System.Globalization;
using System.Text;

namespace Pelloria.Package;

/// <summary>
/// Makes the Windows installer with NSIS (makensis, Debian's nsis) from a staged Windows folder: the
/// script windows/installer.nsi, and two lists written here of the files it installs and removes.
/// </summary>
internal static class NsisInstaller
{
    public const string UninstallerName = "Uninstall Pelloria.exe";

    public const string Publisher = "The Pelloria team";

    public static string FileName(string version) => $"Pelloria-{version}-win-x64-setup.exe";

    public static void Build(string version, string staged, string icoPath, string script, string work, string installerPath)
    {
        Directory.CreateDirectory(work);
        var files = Path.Combine(work, "files.nsh");
        var unfiles = Path.Combine(work, "unfiles.nsh");
        File.WriteAllText(files, InstallList(staged));
        File.WriteAllText(unfiles, UninstallList(staged));
        var size = Directory.EnumerateFiles(staged, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);
        var number = System.Version.Parse(version.Split('-', '+')[0]);
        Tools.Output("makensis",
        [
            "-V2", "-NOCD",
            "-DVERSION=" + version,
            "-DVERSION4=" + new Version(number.Major, number.Minor, Math.Max(number.Build, 0), 0),
            "-DPUBLISHER=" + Publisher,
            "-DICON=" + icoPath,
            "-DFILES=" + files,
            "-DUNFILES=" + unfiles,
            "-DSIZE_KB=" + size.ToString(CultureInfo.InvariantCulture),
            "-DOUTFILE=" + installerPath,
            script,
        ]);
    }

    /// <summary>The install list: each folder's files put into the same folder below $INSTDIR.</summary>
    public static string InstallList(string staged)
    {
        var script = new StringBuilder();
        foreach (var folder in Folders(staged))
        {
            script.Append(CultureInfo.InvariantCulture, $"SetOutPath \"{InstallPath(staged, folder)}\"\n");
            foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            {
                // The source is read as makensis runs, where "$$" is not undone; the name it installs under is
                // a string of the installer, where it is.
                script.Append(CultureInfo.InvariantCulture, $"File \"/oname={Escape(Path.GetFileName(file))}\" \"{Source(file)}\"\n");
            }
        }
        return script.ToString();
    }

    /// <summary>The uninstall list: every installed file, then every folder, deepest first, removed only if empty.</summary>
    public static string UninstallList(string staged)
    {
        var script = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(staged, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            script.Append(CultureInfo.InvariantCulture, $"Delete \"{InstallPath(staged, file)}\"\n");
        }
        // The outline SetOutPath leaves as the working folder ($INSTDIR) is removed by the script itself.
        foreach (var folder in Folders(staged).Skip(1).OrderByDescending(f => f.Length))
        {
            script.Append(CultureInfo.InvariantCulture, $"RMDir \"{InstallPath(staged, folder)}\"\n");
        }
        return script.ToString();
    }

    private static IEnumerable<string> Folders(string staged) =>
        Directory.EnumerateDirectories(staged, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Prepend(staged);

    private static string InstallPath(string staged, string path)
    {
        var relative = Path.GetRelativePath(staged, path);
        return relative == "." ? "$INSTDIR" : "$INSTDIR\\" + Escape(relative.Replace('/', '\\'));
    }

    // In an NSIS string "$" starts a variable and a double quote ends it; at build time "${" starts a
    // define and '*' and '?' match other files. The files are ours, but such a name would silently
    // install something else, so it is refused rather than guessed at.
    private static string Source(string path) =>
        path.Contains('"', StringComparison.Ordinal) || path.Contains("${", StringComparison.Ordinal) || path.IndexOfAny(['*', '?']) >= 0
            ? throw new PackagingException($"The installer cannot take a file whose name holds a double quote, \"${{\", '*' or '?': {path}")
            : path;

    private static string Escape(string path) =>
        path.Contains('"', StringComparison.Ordinal)
            ? throw new PackagingException($"The installer cannot name a file with a double quote in it: {path}")
            : path.Replace("$", "$$", StringComparison.Ordinal);
}
