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
        File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        Write(stage, "Pelloria.app/Contents/MacOS/assets/Story text.txt", "Fen and Lulu");
        var archive = Path.Combine(_folder, name);

        Archives.Write(stage, archive);

        Assert.Equal(["Pelloria.app/Contents/MacOS/Pelloria", "Pelloria.app/Contents/MacOS/assets/Story text.txt"], Archives.List(archive));
        var unpacked = Path.Combine(_folder, "unpacked");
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
        var whole = ArchiveCheck.Required(target).Select(p => folder + p).Concat(target.Family switch
        {
            "linux" => new[] { "share/applications/org.pelloria.Pelloria.desktop", "share/metainfo/org.pelloria.Pelloria.metainfo.xml", "share/icons/hicolor/256x256/apps/org.pelloria.Pelloria.png", "install-menu-entry.sh" }.Select(p => folder + p),
            "osx" => ["Pelloria.app/Contents/Info.plist", "Pelloria.app/Contents/Resources/Pelloria.icns"],
            _ => [],
        }).ToList();
        Assert.Empty(ArchiveCheck.Missing(target, "2.3.4", whole));

        var sdl = target.NativeLibraries.Single(l => l.Contains("SDL3", StringComparison.Ordinal));
        whole.Remove(folder + sdl);
        Assert.Equal([folder + sdl], ArchiveCheck.Missing(target, "2.3.4", whole));
    }

    [Fact]
    public void AnotherPlatformsWindowLibraryIsReported()
    {
        var linux = Target.Find("linux-x64")!;
        var entries = new List<string>(ArchiveCheck.Required(linux).Select(p => "Pelloria-1.0.0-linux-x64/" + p)) { "Pelloria-1.0.0-linux-x64/SDL3.dll" };

        Assert.Contains("(not wanted) Pelloria-1.0.0-linux-x64/SDL3.dll", ArchiveCheck.Missing(linux, "1.0.0", entries));
    }

    private static string Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
