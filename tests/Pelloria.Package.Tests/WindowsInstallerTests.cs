namespace Pelloria.Package.Tests;

/// <summary>The Windows installer, built by NSIS from a small staged folder and read back by 7-Zip.</summary>
public sealed class WindowsInstallerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-nsis-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsFact("makensis", "7zz", "wrestool", "rsvg-convert")]
    public void TheInstallerHoldsEveryFileUnderItsOwnNameAndAsksNoAdministrator()
    {
        var staged = Stage();
        var installer = Path.Combine(_folder, NsisInstaller.FileName("1.0.0"));

        NsisInstaller.Build("1.0.0", staged, Path.Combine(_folder, "icons", "Pelloria.ico"), Path.Combine(AppContext.BaseDirectory, "windows", "installer.nsi"), Path.Combine(_folder, "nsis"), installer);

        var listing = OutsideTool.Succeed("7zz", "l", "-slt", "-ba", installer);
        Assert.Empty(WindowsProgramCheck.InstallerMissing(listing));
        // A dollar sign starts a variable in NSIS; such a file is still taken in, under its own name.
        Assert.Contains("Path = assets/story/Fen $5.txt", listing, StringComparison.Ordinal);
        Assert.True(WindowsProgramCheck.InstallerRunsAsItsUser(OutsideTool.Succeed("wrestool", "--extract", "--raw", "--type=24", installer)));
    }

    [NeedsToolsFact("rsvg-convert")]
    public void TheUninstallerRemovesOnlyWhatWasInstalledAndFoldersOnlyWhenEmpty()
    {
        var staged = Stage();

        var lines = NsisInstaller.UninstallList(staged).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        var installed = Directory.GetFiles(staged, "*", SearchOption.AllDirectories).Length;
        Assert.Equal(installed, lines.Count(l => l.StartsWith("Delete \"$INSTDIR\\", StringComparison.Ordinal)));
        Assert.Contains("Delete \"$INSTDIR\\assets\\story\\Fen $$5.txt\"", lines);
        // Never RMDir /r: a folder someone put something else in stays, with that in it.
        Assert.All(lines.Where(l => l.StartsWith("RMDir", StringComparison.Ordinal)), l => Assert.DoesNotContain("/r", l, StringComparison.Ordinal));
        Assert.True(Array.IndexOf(lines, "RMDir \"$INSTDIR\\assets\\story\"") < Array.IndexOf(lines, "RMDir \"$INSTDIR\\assets\""), "a folder is removed before the folder that holds it");
    }

    // The Windows program's part of a staged folder, as the packaging lays it out.
    private string Stage()
    {
        var published = Path.Combine(_folder, "published");
        foreach (var file in new[] { "Pelloria.Desktop.exe", "Pelloria.Desktop.dll", "SDL3.dll", "coreclr.dll", "hostfxr.dll", "assets/soundfonts/Piano.sf2", "assets/icon/pelloria-256.png", "assets/story/Fen $5.txt" })
        {
            var path = Path.Combine(published, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(_folder, "icons"));
        var stage = Path.Combine(_folder, "stage");
        var target = Target.Find("win-x64")!;
        Staging.Stage(target, "1.0.0", published, stage, icons, Path.Combine(AppContext.BaseDirectory, "linux"));
        return Path.Combine(stage, target.ProgramFolder("1.0.0"));
    }
}
