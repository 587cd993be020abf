/*
 * Exercises the .deb packaging from both ends. Two tests go through Build, which stages a made-up
 * published folder for a target, packs the staged program folder and returns the path of the .deb;
 * they then question that file with dpkg-deb and, for x64, lintian and the desktop validator. The
 * other two hand invented input straight to DebianCheck.Contents and DebianPackage.NewestGlibc, so
 * they run without outside tools. Whatever is written goes below _folder, which Dispose deletes.
 */
using System.Text;

namespace Pelloria.Package.Tests;

/// <summary>The .deb, built from a small staged folder and read back by dpkg-deb, lintian and the desktop validator.</summary>
public sealed class DebianPackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests share no folder and fixed names such as
    /// "published" cannot collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-deb-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsFact("rsvg-convert", "dpkg-deb", "lintian", "desktop-file-validate")]
    public void ThePackageInstallsUnderUsrWithRootsOwnershipAndPassesLintian()
    {
        var deb = Build(Target.Find("linux-x64")!);

        // Both checks return a list of problems, so empty means passed; Contents takes the
        // listing's text, Lintian the path of the package.
        Assert.Empty(DebianCheck.Contents(OutsideTool.Succeed("dpkg-deb", "--contents", deb)));
        Assert.Empty(DebianCheck.Lintian(deb));
        Assert.Equal("pelloria amd64 1.0.0", OutsideTool.Succeed("dpkg-deb", "--show", "--showformat=${Package} ${Architecture} ${Version}", deb));
        // The fixture holds no ELF file, so the oldest glibc the runtime supports.
        Assert.StartsWith("libc6 (>= 2.17), ", OutsideTool.Succeed("dpkg-deb", "--field", deb, "Depends"), StringComparison.Ordinal);

        var installed = Path.Combine(_folder, "installed");
        OutsideTool.Succeed("dpkg-deb", "--extract", deb, installed);
        var desktop = Path.Combine(installed, "usr/share/applications/org.pelloria.Pelloria.desktop");
        // The validator can print warnings and still exit with 0, so its output has to be empty as
        // well.
        var (valid, problems) = OutsideTool.Run("desktop-file-validate", [desktop]);
        Assert.True(valid == 0 && problems.Length == 0, problems);
        Assert.Contains("Exec=pelloria", File.ReadAllLines(desktop));
        Assert.Equal("#!/bin/sh\necho Pelloria\n", File.ReadAllText(Path.Combine(installed, "usr/bin/pelloria")));
    }

    [NeedsToolsFact("rsvg-convert", "dpkg-deb")]
    public void TheArmBuildIsPackagedForArm64()
    {
        var deb = Build(Target.Find("linux-arm64")!);

        Assert.EndsWith("pelloria_1.0.0_arm64.deb", deb, StringComparison.Ordinal);
        Assert.Equal("arm64", OutsideTool.Succeed("dpkg-deb", "--field", deb, "Architecture").Trim());
    }

    [Fact]
    public void AListingWithAWrongModeOwnerOrAMissingFileIsReported()
    {
        // Makes a faultless listing out of DebianCheck.Required itself, so it stays complete when
        // that list changes. Entries holding " -> " become symbolic links, the program gets 0755
        // and the rest 0644.
        var whole = string.Join('\n', DebianCheck.Required.Select(p => p.Contains(" -> ", StringComparison.Ordinal)
            ? $"lrwxrwxrwx root/root         0 2027-01-04 13:32 {p}"
            : $"{(p.EndsWith("/Pelloria", StringComparison.Ordinal) ? "-rwxr-xr-x" : "-rw-r--r--")} root/root      1234 2027-01-04 13:32 {p}"));
        Assert.Empty(DebianCheck.Contents(whole));

        var wrong = whole
            .Replace("-rw-r--r-- root/root      1234 2027-01-04 13:32 ./usr/lib/pelloria/libSDL3.so", "-rwxr--r-- root/root      1234 2027-01-04 13:32 ./usr/lib/pelloria/libSDL3.so", StringComparison.Ordinal)
            .Replace("-rw-r--r-- root/root      1234 2027-01-04 13:32 ./usr/share/doc/pelloria/copyright", "-rw-r--r-- pat/pat      1234 2027-01-04 13:32 ./usr/share/doc/pelloria/copyright", StringComparison.Ordinal)
            .Replace("./usr/share/metainfo/org.pelloria.Pelloria.metainfo.xml", "./usr/share/appdata/org.pelloria.Pelloria.appdata.xml", StringComparison.Ordinal);
        // The order counts here, with the missing file last. The renamed file's new path brings no
        // fourth message.
        Assert.Equal(
        [
            "./usr/lib/pelloria/libSDL3.so has mode -rwxr--r--, not 0755 or 0644",
            "./usr/share/doc/pelloria/copyright is owned by pat/pat, not root/root",
            "missing ./usr/share/metainfo/org.pelloria.Pelloria.metainfo.xml",
        ], DebianCheck.Contents(wrong));
    }

    [Fact]
    public void TheNewestGlibcIsComparedAsAVersionNotAsText()
    {
        var library = Path.Combine(_folder, "lib.so");
        // "\x7F" stands apart from "ELF" because C# would take the E as a further hex digit. As
        // text 2.4 would beat 2.34, since '4' sorts after '3'; as versions 34 is above 4.
        // GLIBC_PRIVATE carries no number and must not upset the search.
        File.WriteAllBytes(library, Encoding.Latin1.GetBytes("\x7F" + "ELF\0GLIBC_2.4\0GLIBC_2.34\0GLIBC_2.17\0GLIBC_PRIVATE\0"));

        Assert.Equal(new Version(2, 34), DebianPackage.NewestGlibc([library]));
    }

    private string Build(Target target)
    {
        // The program stands in as a script, the libraries as text (lintian reads a fake ELF as a foreign one).
        var published = Path.Combine(_folder, "published");
        Directory.CreateDirectory(Path.Combine(published, "assets", "soundfonts"));
        File.WriteAllText(Path.Combine(published, "Pelloria.Desktop"), "#!/bin/sh\necho Pelloria\n");
        File.WriteAllText(Path.Combine(published, "libSDL3.so"), "window library");
        File.WriteAllText(Path.Combine(published, "libcoreclr.so"), "runtime");
        File.WriteAllText(Path.Combine(published, "assets", "soundfonts", "Piano.sf2"), "sound font");
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(_folder, "icons"));
        var stage = Path.Combine(_folder, "stage", target.Rid);
        Staging.Stage(target, "1.0.0", published, stage, icons, Path.Combine(AppContext.BaseDirectory, "linux"));
        var deb = Path.Combine(_folder, DebianPackage.FileName(target, "1.0.0"));
        // Packs the program folder inside the stage, not the stage itself, so Staging.Stage has to
        // run first.
        DebianPackage.Build(target, "1.0.0", Path.Combine(stage, target.ProgramFolder("1.0.0")), Path.Combine(_folder, "root", target.Rid), deb);
        return deb;
    }
}
