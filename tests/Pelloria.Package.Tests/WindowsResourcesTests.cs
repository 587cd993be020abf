/*
 * Follows the version, icon and manifest from WindowsResources into a real library and out again.
 * Compile embeds the resource bytes in an otherwise empty assembly, which the first test then
 * reads with outside tools and compares with its input. The remaining tests stay in memory: they
 * fill in the manifest template and give it to WindowsProgramCheck.ManifestWrong, once intact and
 * once per damaged declaration.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Pelloria.Package.Tests;

/// <summary>
/// The Windows resources we write, compiled into a library by the C# compiler as the build does, then
/// read back by exiftool (the version Explorer shows) and icoutils (the icon and the manifest).
/// </summary>
public sealed class WindowsResourcesTests : IDisposable
{
    private static readonly string WindowsFiles = Path.Combine(AppContext.BaseDirectory, "windows");

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-res-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsFact("exiftool", "wrestool", "icotool", "rsvg-convert")]
    public void TheVersionIconAndManifestSayPelloriaOnceCompiledIn()
    {
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(_folder, "icons"));
        // Kept by size, since the same bytes go into the resources and are compared with the
        // extracted pictures at the end.
        var pictures = icons.Pngs.ToDictionary(p => p.Key, p => File.ReadAllBytes(p.Value));
        var manifest = WindowsResources.ManifestText(File.ReadAllText(Path.Combine(WindowsFiles, "Pelloria.manifest")), "2.3.4");
        var library = Compile(WindowsResources.Res("2.3.4", pictures, manifest));

        // The doubled -s makes exiftool print plain "Tag: value" lines, the form the assertions
        // below search for.
        var version = OutsideTool.Succeed("exiftool", "-s", "-s", "-ProductName", "-FileDescription", "-OriginalFileName", "-InternalName", "-ProductVersion", "-FileVersion", library);
        Assert.Empty(WindowsProgramCheck.VersionWrong(version));
        Assert.Contains("ProductVersion: 2.3.4", version, StringComparison.Ordinal);
        Assert.Contains("FileVersion: 2.3.4.0", version, StringComparison.Ordinal);

        var readBack = OutsideTool.Succeed("wrestool", "--extract", "--raw", "--type=24", library);
        Assert.Empty(WindowsProgramCheck.ManifestWrong(readBack));
        Assert.Contains("version=\"2.3.4.0\"", readBack, StringComparison.Ordinal);

        // The icon group comes back as an .ico with every picture, byte for byte, the 256 one too.
        var ico = Path.Combine(_folder, "icon.ico");
        // Without --raw, wrestool joins the icon group and its pictures into one .ico on standard
        // output. RunBytes is needed because that is binary.
        File.WriteAllBytes(ico, OutsideTool.RunBytes("wrestool", "--extract", "--type=14", library));
        var extracted = Directory.CreateDirectory(Path.Combine(_folder, "extracted")).FullName;
        OutsideTool.Succeed("icotool", "--extract", "--output=" + extracted, ico);
        foreach (var size in IconContainers.IcoSizes)
        {
            // icotool puts width, height and bit depth in the names it gives, so the pattern must
            // find exactly one picture per size.
            var png = Assert.Single(Directory.GetFiles(extracted, $"*_{size}x{size}x32.png"));
            Assert.Equal(pictures[size], File.ReadAllBytes(png));
        }
    }

    [Fact]
    public void TheManifestTemplateDeclaresWhatWindowsNeeds() =>
        Assert.Empty(WindowsProgramCheck.ManifestWrong(WindowsResources.ManifestText(File.ReadAllText(Path.Combine(WindowsFiles, "Pelloria.manifest")), "1.0.0")));

    /// <summary>
    /// Each row swaps one part of the valid manifest and gives words the complaint must contain.
    /// Dropping "&lt;/assembly&gt;" leaves the root element open, so the text no longer parses and
    /// that is the one problem reported.
    /// </summary>
    [Theory]
    [InlineData("PerMonitorV2", "System", "per-monitor DPI")]
    [InlineData("{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}", "{35138b9a-5d96-4fbd-8e2d-a2440225f93a}", "Windows 10 and 11")]
    [InlineData("asInvoker", "requireAdministrator", "as the user who starts it")]
    [InlineData("</assembly>", "", "not XML")]
    public void AManifestLackingOneDeclarationIsNamed(string part, string replacement, string named)
    {
        // If the template no longer held the part, Replace would change nothing, the problem list
        // would be empty and Single would fail, so a stale row cannot pass unnoticed.
        var manifest = WindowsResources.ManifestText(File.ReadAllText(Path.Combine(WindowsFiles, "Pelloria.manifest")), "1.0.0").Replace(part, replacement, StringComparison.Ordinal);

        Assert.Contains(named, Assert.Single(WindowsProgramCheck.ManifestWrong(manifest)), StringComparison.Ordinal);
    }

    private string Compile(byte[] resources)
    {
        // The reference to the core library is needed even for an empty class, which derives from
        // object.
        var compilation = CSharpCompilation.Create(
            "Pelloria.Desktop",
            [CSharpSyntaxTree.ParseText("public static class Nothing { }")],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var path = Path.Combine(_folder, "Pelloria.Desktop.dll");
        // Being using declarations, both streams close as the method returns, so the library is
        // complete on disk before a tool opens it.
        using var output = File.Create(path);
        using var win32 = new MemoryStream(resources);
        var result = compilation.Emit(output, win32Resources: win32);
        // Emit reports errors in its result instead of throwing, so without this check a failed
        // build would surface later as a puzzling tool error.
        Assert.True(result.Success, string.Join('\n', result.Diagnostics));
        return path;
    }
}
