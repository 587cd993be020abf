using System.Text.RegularExpressions;

namespace Pelloria.Package;

/// <summary>Reads a made .deb back with Debian's own tools: what dpkg-deb lists in it, and what lintian finds wrong.</summary>
internal static partial class DebianCheck
{
    /// <summary>Paths the package must install, as dpkg-deb --contents prints them.</summary>
    public static readonly string[] Required =
    [
        "./usr/bin/pelloria -> ../lib/pelloria/Pelloria",
        "./usr/lib/pelloria/Pelloria",
        "./usr/lib/pelloria/libSDL3.so",
        "./usr/lib/pelloria/libcoreclr.so",
        "./usr/lib/pelloria/assets/soundfonts/Piano.sf2",
        "./usr/share/applications/org.pelloria.Pelloria.desktop",
        "./usr/share/metainfo/org.pelloria.Pelloria.metainfo.xml",
        "./usr/share/icons/hicolor/256x256/apps/org.pelloria.Pelloria.png",
        "./usr/share/icons/hicolor/scalable/apps/org.pelloria.Pelloria.svg",
        "./usr/share/doc/pelloria/copyright",
    ];

    /// <summary>What is wrong with a listing from dpkg-deb --contents: a path missing, an owner or a mode not as installed files want.</summary>
    public static List<string> Contents(string listing)
    {
        var wrong = new List<string>();
        var entries = new List<string>();
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var match = Entry().Match(line);
            if (!match.Success)
            {
                wrong.Add("an entry dpkg-deb lists in a form not understood: " + line);
                continue;
            }
            var (mode, owner, path) = (match.Groups["mode"].Value, match.Groups["owner"].Value, match.Groups["path"].Value);
            entries.Add(path);
            if (owner != "root/root")
            {
                wrong.Add($"{path} is owned by {owner}, not root/root");
            }
            if (mode is not ("drwxr-xr-x" or "-rw-r--r--" or "-rwxr-xr-x" or "lrwxrwxrwx"))
            {
                wrong.Add($"{path} has mode {mode}, not 0755 or 0644");
            }
            if (mode == "-rwxr-xr-x" && path != "./usr/lib/pelloria/Pelloria")
            {
                wrong.Add($"{path} is executable, which only the program should be");
            }
        }
        wrong.AddRange(Required.Where(r => !entries.Contains(r)).Select(r => "missing " + r));
        return wrong;
    }

    /// <summary>The errors lintian reports (lines "E: ..."); its warnings and notes are printed, not failed on.</summary>
    public static List<string> Lintian(string debPath)
    {
        var (_, output) = Tools.Result("lintian", ["--tag-display-limit", "0", debPath]);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var line in lines.Where(l => !l.StartsWith("E: ", StringComparison.Ordinal)))
        {
            Console.WriteLine("  lintian: " + line);
        }
        return [.. lines.Where(l => l.StartsWith("E: ", StringComparison.Ordinal)).Select(l => "lintian " + l)];
    }

    // "-rw-r--r-- root/root      1234 2027-01-04 13:00 ./usr/bin/pelloria -> ../lib/pelloria/Pelloria"
    [GeneratedRegex(@"^(?<mode>[-dl][-rwxsStT]{9}) (?<owner>\S+) +\d+ \S+ \S+ (?<path>.+)$")]
    private static partial Regex Entry();
}
