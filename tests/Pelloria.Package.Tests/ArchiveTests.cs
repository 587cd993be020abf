/*
 * Checks how release archives are staged, packed and verified. Two tests build a folder tree on
 * disk, pack it with Archives.Write and let outside tools report the names, modes and contents.
 * The ArchiveCheck tests touch no disk: they take the list of required paths, alter it in one way
 * and compare what Missing returns. Tests that write files do so under a temporary folder made for
 * each instance, and xUnit creates one instance per test case, so theory cases can reuse names
 * such as "stage".
 */
namespace Pelloria.Package.Tests;

/// <summary>Archives read back by the system's tar and unzip: the files, their contents, the execute bits.</summary>
public sealed class ArchiveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-archive-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsTheory("unzip")]
    [InlineData("Pelloria-1.0.0-linux-x64.tar.gz")]
    [InlineData("Pelloria-1.0.0-osx-arm64.zip")]
    public void TheProgramKeepsItsExecuteBitAndEveryFileItsBytes(string name)
    {
        var stage = Path.Combine(_folder, "stage");
        var program = Write(stage, "Pelloria.app/Contents/MacOS/Pelloria", "\x7FELF program");
        // Octal 0755, which the zip listing below must show as -rwxr-xr-x.
        File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        Write(stage, "Pelloria.app/Contents/MacOS/assets/Story text.txt", "Fen and Lulu");
        var archive = Path.Combine(_folder, name);

        Archives.Write(stage, archive);

        // The comparison is exact and ordered: files only, with no entries for their folders, and
        // paths relative to the stage.
        Assert.Equal(["Pelloria.app/Contents/MacOS/Pelloria", "Pelloria.app/Contents/MacOS/assets/Story text.txt"], Archives.List(archive));
        var unpacked = Path.Combine(_folder, "unpacked");
        // tar's -C needs a folder that already exists.
        Directory.CreateDirectory(unpacked);
        if (name.EndsWith(".zip", StringComparison.Ordinal))
        {
            Assert.Contains("-rwxr-xr-x", OutsideTool.Succeed("unzip", "-Z", archive), StringComparison.Ordinal);
            OutsideTool.Succeed("unzip", "-q", archive, "-d", unpacked);
        }
        else
        {
            OutsideTool.Succeed("tar", "-xzf", archive, "-C", unpacked);
        }
        var back = Path.Combine(unpacked, "Pelloria.app/Contents/MacOS/Pelloria");
        // Only the owner's execute bit is checked here, since the umask may strip others during
        // unpacking.
        Assert.True(File.GetUnixFileMode(back).HasFlag(UnixFileMode.UserExecute), $"mode {File.GetUnixFileMode(back)}");
        Assert.Equal("Fen and Lulu", File.ReadAllText(Path.Combine(unpacked, "Pelloria.app/Contents/MacOS/assets/Story text.txt")));
    }

    public static TheoryData<string> Rids => [.. Target.All.Select(t => t.Rid)];

    [Theory]
    [MemberData(nameof(Rids))]
    public void TheCheckNamesAMissingWindowLibraryAndOnlyThat(string rid)
    {
        var target = Target.Find(rid)!;
        var folder = target.ProgramFolder("2.3.4") + "/";
        // Copied to a list because an entry is removed from it further down.
        var whole = ArchiveCheck.Required(target, "2.3.4").ToList();
        // The untouched list must give no complaint first, so that the later result can come only
        // from the removal.
        Assert.Empty(ArchiveCheck.Missing(target, "2.3.4", whole));

        // Single throws unless exactly one of the target's libraries matches, so the test cannot
        // pass by removing nothing.
        var sdl = target.NativeLibraries.Single(l => l.Contains("SDL3", StringComparison.Ordinal));
        whole.Remove(folder + sdl);
        Assert.Equal([folder + sdl], ArchiveCheck.Missing(target, "2.3.4", whole));
    }

    [Fact]
    public void AnotherPlatformsWindowLibraryIsReported()
    {
        var linux = Target.Find("linux-x64")!;
        // Nothing required is absent here; the one surplus entry must come back from Missing,
        // marked with a "(not wanted)" prefix.
        var entries = new List<string>(ArchiveCheck.Required(linux, "1.0.0")) { "Pelloria-1.0.0-linux-x64/SDL3.dll" };

        Assert.Contains("(not wanted) Pelloria-1.0.0-linux-x64/SDL3.dll", ArchiveCheck.Missing(linux, "1.0.0", entries));
    }

    [Fact]
    public void AMacBundleWithItsAssetsBesideTheCodeIsReported()
    {
        var mac = Target.Find("osx-arm64")!;
        // Each asset path is moved rather than dropped. The exact comparison below expects the two
        // vacated places and no "(not wanted)" entry for the moved files.
        var entries = ArchiveCheck.Required(mac, "1.0.0").Select(p => p.Replace("Contents/Resources/assets", "Contents/MacOS/assets", StringComparison.Ordinal)).ToList();

        Assert.Equal(["Pelloria.app/Contents/Resources/assets/icon/pelloria-256.png", "Pelloria.app/Contents/Resources/assets/soundfonts/Piano.sf2"], ArchiveCheck.Missing(mac, "1.0.0", entries));
    }

    // What a publish for each platform brings that only a debugger or a crash-dump collector uses, beside
    // files with like names that the program does need.
    [Theory]
    [InlineData("createdump", true)]
    [InlineData("createdump.exe", true)]
    [InlineData("Pelloria.Desktop.pdb", true)]
    [InlineData("mscordaccore_amd64_amd64_10.0.12.dll", true)]
    [InlineData("libmscordaccore.so", true)]
    [InlineData("mscordbi.dll", true)]
    [InlineData("libmscordbi.dylib", true)]
    [InlineData("msquic.dll", true)]
    [InlineData("libcoreclrtraceptprovider.so", true)]
    [InlineData("coreclr.dll", false)]
    [InlineData("libcoreclr.so", false)]
    [InlineData("System.Diagnostics.StackTrace.dll", false)]
    [InlineData("System.Net.Quic.dll", false)]
    [InlineData("Pelloria.Desktop.dll", false)]
    public void DebuggingExtrasAreKnownByName(string file, bool extra) => Assert.Equal(extra, Staging.IsDebuggingExtra(file));

    [NeedsToolsTheory("unzip", "rsvg-convert")]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void EveryStagedFileIsReadableByAllAndOnlyTheProgramsRun(string rid)
    {
        // The runtime's files arrive owner-executable (0744), as its package unpacks them.
        var target = Target.Find(rid)!;
        var published = Path.Combine(_folder, "published");
        // The published program's name depends on the platform, while in the archive it is looked
        // for as Pelloria or Pelloria.exe.
        var apphost = Write(published, target.Family == "win" ? "Pelloria.Desktop.exe" : "Pelloria.Desktop", "program");
        foreach (var path in new[] { apphost, Write(published, "libSDL3.so", "library"), Write(published, "assets/fonts/a.ttf", "font"), Write(published, "createdump", "dumper") })
        {
            File.SetUnixFileMode(path, (UnixFileMode)0b111_100_100);
        }
        var stage = Path.Combine(_folder, "stage");
        Staging.Stage(target, "1.0.0", published, stage, IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(_folder, "icons")), Path.Combine(AppContext.BaseDirectory, "linux"));
        var archive = Path.Combine(_folder, target.ArchiveName("1.0.0"));
        Archives.Write(stage, archive);

        var listing = target.Family == "linux" ? OutsideTool.Succeed("tar", "-tvzf", archive) : OutsideTool.Succeed("unzip", "-Z", archive);
        // Lines starting with "-r" are regular files, which leaves out folders, headers and
        // totals. The first ten characters are the mode, and the last space-separated word is the
        // name, so a path containing spaces would be cut to its last part.
        var modes = listing.Split('\n').Where(l => l.StartsWith("-r", StringComparison.Ordinal)).Select(l => (Mode: l[..10], Name: l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1])).ToList();
        // Assert.All passes on an empty list, so a listing that failed to parse must be caught
        // here.
        Assert.NotEmpty(modes);
        // Everything arrived as 0744, so both outcomes need a change: the program and scripts gain
        // execute for all (0755), while the library and font lose the owner's (0644).
        Assert.All(modes, m => Assert.True(m.Mode == (m.Name.EndsWith("/Pelloria", StringComparison.Ordinal) || m.Name.EndsWith("/Pelloria.exe", StringComparison.Ordinal) || m.Name.EndsWith(".sh", StringComparison.Ordinal) ? "-rwxr-xr-x" : "-rw-r--r--"), $"{m.Mode} {m.Name}"));
        // The dumper was published with the rest, so its absence shows that staging left it out.
        Assert.DoesNotContain(modes, m => m.Name.EndsWith("createdump", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates the parent folders, overwrites an existing file and returns the full path, so that
    /// callers can set its mode.
    /// </summary>
    private static string Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
