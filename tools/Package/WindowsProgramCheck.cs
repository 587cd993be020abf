using System.Xml.Linq;

namespace Pelloria.Package;

/// <summary>
/// Reads the made Windows program and installer back with outside tools: what Explorer shows of the
/// program (icoutils' wrestool, exiftool) and what the installer holds (7-Zip, which opens NSIS installers).
/// </summary>
internal static class WindowsProgramCheck
{
    /// <summary>What the version resource must say, by exiftool's names for its strings.</summary>
    public static readonly (string Tag, string Value)[] Version =
    [
        ("ProductName", "Pelloria"),
        ("FileDescription", "Pelloria"),
        ("OriginalFileName", "Pelloria.exe"),
        ("InternalName", "Pelloria"),
    ];

    /// <summary>What is wrong with the program: a console beside its window, no icon, a version or manifest that does not say Pelloria.</summary>
    public static IEnumerable<string> Program(string exe)
    {
        if (ArchiveCheck.WindowsSubsystem(File.ReadAllBytes(exe)) != 2)
        {
            yield return "Pelloria.exe is a console program: a double-click would open a console window beside Pelloria";
        }
        var listing = Tools.Output("wrestool", ["--list", exe]);
        if (!listing.Contains("type=group_icon", StringComparison.Ordinal))
        {
            yield return "Pelloria.exe carries no icon: Explorer would show a blank program";
        }
        foreach (var wrong in VersionWrong(Tools.Output("exiftool", ["-s", "-s", "-ProductName", "-FileDescription", "-OriginalFileName", "-InternalName", exe])))
        {
            yield return wrong;
        }
        foreach (var wrong in ManifestWrong(Tools.Output("wrestool", ["--extract", "--raw", "--type=24", exe])))
        {
            yield return wrong;
        }
    }

    /// <summary>The version strings that are missing or wrong in exiftool's short listing ("Tag: value" a line).</summary>
    public static List<string> VersionWrong(string exiftool)
    {
        var found = exiftool.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(':', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => p[1].Trim());
        return [.. Version.Where(v => found.GetValueOrDefault(v.Tag) != v.Value)
            .Select(v => $"Pelloria.exe's version gives {v.Tag} as '{found.GetValueOrDefault(v.Tag) ?? "(none)"}', not '{v.Value}'")];
    }

    /// <summary>What the manifest misses: per-monitor DPI awareness, the supported Windows, running without administrator.</summary>
    public static List<string> ManifestWrong(string manifest)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(manifest.TrimStart('\uFEFF'));
        }
        catch (System.Xml.XmlException e)
        {
            return [$"Pelloria.exe's manifest is not XML: {e.Message}"];
        }
        var wrong = new List<string>();
        var elements = document.Descendants().ToList();
        if (!elements.Exists(e => e.Name.LocalName == "dpiAwareness" && e.Value.Split(',')[0].Trim() == "PerMonitorV2"))
        {
            wrong.Add("Pelloria.exe's manifest does not declare per-monitor DPI awareness (PerMonitorV2): Windows would stretch it blurred on a scaled screen");
        }
        // The one id Windows 10 and 11 share.
        if (!elements.Exists(e => e.Name.LocalName == "supportedOS" && (string?)e.Attribute("Id") == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}"))
        {
            wrong.Add("Pelloria.exe's manifest does not declare Windows 10 and 11 as supported");
        }
        if (!RunsAsItsUser(document))
        {
            wrong.Add("Pelloria.exe's manifest does not run it as the user who starts it");
        }
        return wrong;
    }

    /// <summary>Whether the installer's manifest runs it as the user who starts it, with no administrator's prompt.</summary>
    public static bool InstallerRunsAsItsUser(string manifest) => RunsAsItsUser(XDocument.Parse(manifest.TrimStart('\uFEFF')));

    private static bool RunsAsItsUser(XDocument manifest) =>
        manifest.Descendants().Any(e => e.Name.LocalName == "requestedExecutionLevel" && (string?)e.Attribute("level") == "asInvoker");

    /// <summary>What 7-Zip's technical listing (-slt) of the installer lacks: the program, its libraries, its assets.</summary>
    public static List<string> InstallerMissing(string listing)
    {
        var paths = listing.Split('\n').Where(l => l.StartsWith("Path = ", StringComparison.Ordinal))
            .Select(l => l["Path = ".Length..].Trim().Replace('\\', '/')).ToHashSet(StringComparer.Ordinal);
        string[] required = [NsisInstaller.UninstallerName, "Pelloria.exe", "SDL3.dll", "coreclr.dll", "hostfxr.dll", "Pelloria.Desktop.dll", "assets/soundfonts/Piano.sf2", "assets/icon/pelloria-256.png"];
        var missing = required.Where(r => !paths.Contains(r)).Select(r => "the installer does not install " + r).ToList();
        missing.AddRange(paths.Where(p => Staging.IsDebuggingExtra(p[(p.LastIndexOf('/') + 1)..])).Select(p => "(not wanted, for debugging only) the installer installs " + p));
        return missing;
    }
}
