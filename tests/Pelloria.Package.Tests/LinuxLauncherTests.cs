/*
 * Checks what a Linux desktop reads about the program, and the macOS bundle's property list. The
 * launcher is validated as it lies in LinuxFiles, while the metadata is first filled in by
 * Staging.MetaInfo and written to _folder. The script test stages a whole folder through Stage,
 * runs install-menu-entry.sh with its data folder redirected, inspects the result, then runs it
 * again with --remove. The property list is parsed in memory and needs no outside tool.
 */
using System.Xml.Linq;

namespace Pelloria.Package.Tests;

/// <summary>The Linux launcher and metadata, checked by the desktop's own validators, and the script that installs them.</summary>
public sealed class LinuxLauncherTests : IDisposable
{
    private static readonly string LinuxFiles = Path.Combine(AppContext.BaseDirectory, "linux");

    /// <summary>
    /// Five steps up from a build output such as
    /// tests/Pelloria.Package.Tests/bin/Debug/&lt;framework&gt; reach the repository root. A
    /// different output depth would make the picture check look in the wrong place.
    /// </summary>
    private static readonly string RepositoryDocs = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "docs"));

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-launcher-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsFact("desktop-file-validate")]
    public void TheLauncherPassesDesktopFileValidate()
    {
        var (exit, output) = OutsideTool.Run("desktop-file-validate", [Path.Combine(LinuxFiles, "org.pelloria.Pelloria.desktop")]);

        // A warning leaves the exit code at 0, so any printed text fails the test too, and is
        // shown as the reason.
        Assert.True(exit == 0 && output.Length == 0, output);
    }

    [NeedsToolsFact("appstreamcli", "appstream-util")]
    public void TheMetadataCarriesTheVersionAndPassesBothAppstreamValidators()
    {
        var path = Path.Combine(_folder, "org.pelloria.Pelloria.metainfo.xml");
        // The date is passed in, not taken from the clock, so the expected text 2026-12-24 is
        // fixed.
        File.WriteAllText(path, Staging.MetaInfo(File.ReadAllText(Path.Combine(LinuxFiles, "org.pelloria.Pelloria.metainfo.xml")), "2.3.4", new DateOnly(2026, 12, 24)));

        var metainfo = XDocument.Load(path);
        // Single also demands that the metadata lists exactly one release.
        var release = metainfo.Descendants("release").Single();
        Assert.Equal(("2.3.4", "2026-12-24"), (release.Attribute("version")!.Value, release.Attribute("date")!.Value));
        Assert.Equal(Staging.AppId, metainfo.Root!.Element("id")!.Value);
        // What a software centre shows beside the name: who makes it, where to read more, what it looks like.
        Assert.NotEmpty(metainfo.Root.Element("developer")!.Element("name")!.Value);
        Assert.StartsWith("https://", metainfo.Root.Element("url")!.Value, StringComparison.Ordinal);
        // Keeps what follows the last slash, so a/b/shot.png becomes shot.png, to be looked up in
        // docs. That catches a renamed picture without the network, which both validators below
        // are told not to use.
        var pictures = metainfo.Descendants("image").Select(i => i.Value[(i.Value.LastIndexOf('/') + 1)..]).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.True(File.Exists(Path.Combine(RepositoryDocs, p)), $"{p} is not among the README's pictures in docs/"));
        var (exit, output) = OutsideTool.Run("appstreamcli", ["validate", "--no-net", path]);
        Assert.True(exit == 0, output);
        // The older reader is the stricter one on captions and icons.
        var (utilExit, utilOutput) = OutsideTool.Run("appstream-util", ["validate", "--nonet", path]);
        Assert.True(utilExit == 0, utilOutput);
    }

    [NeedsToolsFact("desktop-file-validate")]
    public void TheInstallScriptPointsTheMenuAtAFolderWithSpacesAndDollarsAndRemovesItAgain()
    {
        // A folder name a parent might have: spaces, a quote and a dollar sign.
        var unpacked = Path.Combine(_folder, "Dad's $5 apps", "Pelloria-1.0.0-linux-x64");
        Stage(unpacked);
        var data = Path.Combine(_folder, "data");
        // Sends the script's output into the temporary folder instead of the real menu of whoever
        // runs the tests. Run adds these to the inherited environment, so PATH still works.
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, ["HOME"] = _folder };

        var (exit, output) = OutsideTool.Run("sh", [Path.Combine(unpacked, "install-menu-entry.sh")], environment);

        Assert.True(exit == 0, output);
        var installed = Path.Combine(data, "applications", "org.pelloria.Pelloria.desktop");
        var (valid, problems) = OutsideTool.Run("desktop-file-validate", [installed]);
        Assert.True(valid == 0 && problems.Length == 0, problems);
        // Inside the quotes: \$ for the dollar, each backslash then doubled by the file's string escaping.
        var exec = File.ReadAllLines(installed).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The C# literal "\\\\$" is two backslashes and a dollar, so "$5 apps" is expected as
        // "\\$5 apps" in the file. Spaces and the apostrophe stay as they are inside the double
        // quotes.
        Assert.Equal("Exec=\"" + unpacked.Replace("$", "\\\\$", StringComparison.Ordinal) + "/Pelloria\"", exec);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "org.pelloria.Pelloria.png")));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", "org.pelloria.Pelloria.metainfo.xml")));

        // Removal needs the same environment as the installation, or it would look in another data
        // folder and leave these files behind.
        var (removed, removeOutput) = OutsideTool.Run("sh", [Path.Combine(unpacked, "install-menu-entry.sh"), "--remove"], environment);
        Assert.True(removed == 0, removeOutput);
        Assert.False(File.Exists(installed));
        // GetFiles throws when the folder is absent, so this also relies on the icons folder
        // itself outliving the removal.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "org.pelloria.Pelloria.*", SearchOption.AllDirectories));
    }

    [Fact]
    public void TheBundleDescribesPelloriaAtItsVersion()
    {
        var plist = XDocument.Parse(Staging.InfoPlist("2.3.4"), LoadOptions.None);
        // Pairs each key with the element after it. LoadOptions.None matters: with whitespace
        // kept, NextNode would be a text node and the cast would fail. A key given twice makes
        // ToDictionary throw.
        var keys = plist.Descendants("key").ToDictionary(k => k.Value, k => ((XElement)k.NextNode!).Value);

        Assert.Equal("Pelloria", keys["CFBundleExecutable"]);
        Assert.Equal(Staging.AppId, keys["CFBundleIdentifier"]);
        Assert.Equal("2.3.4", keys["CFBundleShortVersionString"]);
        Assert.Equal("Pelloria", keys["CFBundleIconFile"]);
    }

    // The launcher's part of a staged Linux folder, as the packaging lays it out.
    private void Stage(string unpacked)
    {
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(_folder, "icons"));
        var published = Path.Combine(_folder, "published");
        Directory.CreateDirectory(published);
        File.WriteAllText(Path.Combine(published, "Pelloria.Desktop"), "program");
        // Staging adds the program folder's name itself, so it gets the parent. The last part of
        // unpacked must therefore be the name it gives for linux-x64 at 1.0.0, or the test looks
        // for the script in a folder that does not exist.
        Staging.Stage(Target.Find("linux-x64")!, "1.0.0", published, Path.GetDirectoryName(unpacked)!, icons, LinuxFiles);
    }
}
