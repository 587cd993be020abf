using System.Diagnostics;
using System.Xml.Linq;
using Pelloria.Package;

// Makes the archives a family downloads: one self-contained, ReadyToRun build per platform, laid out as
// that platform expects, named with the version from Directory.Build.props, each read back and checked.
//   dotnet run --project tools/Package -- [--rid RID]... [--out DIR] [--smoke]
var rids = new List<string>();
string? output = null;
var smoke = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rid" when i + 1 < args.Length:
            rids.Add(args[++i]);
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--smoke":
            smoke = true;
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'. Usage: [--rid {string.Join('|', Target.All.Select(t => t.Rid))}]... [--out DIR] [--smoke]");
            return 2;
    }
}
var targets = new List<Target>();
foreach (var rid in rids)
{
    var target = Target.Find(rid);
    if (target is null)
    {
        Console.Error.WriteLine($"The platform '{rid}' is not one we ship ({string.Join(", ", Target.All.Select(t => t.Rid))}).");
        return 2;
    }
    targets.Add(target);
}
if (targets.Count == 0)
{
    targets.AddRange(Target.All);
}
if (smoke && !targets.Exists(t => t.Rid == "linux-x64"))
{
    Console.Error.WriteLine("--smoke runs the linux-x64 program, so it needs that platform among those built.");
    return 2;
}

try
{
    var repo = RepositoryRoot();
    var version = XDocument.Load(Path.Combine(repo, "Directory.Build.props")).Descendants("Version").Single().Value;
    var outFolder = Path.GetFullPath(output ?? Path.Combine(repo, "out", "packages"));
    Directory.CreateDirectory(outFolder);
    var work = Directory.CreateTempSubdirectory("pelloria-package-").FullName;
    var failures = new List<string>();
    try
    {
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(work, "icons"));
        foreach (var target in targets)
        {
            var watch = Stopwatch.StartNew();
            Console.WriteLine($"Pelloria {version} for {target.Rid}");
            var published = Path.Combine(work, "publish", target.Rid);
            Tools.Run("dotnet",
            [
                "publish", Path.Combine(repo, "src", "Pelloria.Desktop", "Pelloria.Desktop.csproj"),
                "--configuration", "Release", "--runtime", target.Rid, "--self-contained", "true",
                "--artifacts-path", Path.Combine(work, "build"), "--output", published, "--nologo", "--verbosity", "quiet",
                "-p:PublishReadyToRun=true", "-p:PelloriaWindowsIcon=" + icons.IcoPath,
            ]);
            var stage = Path.Combine(work, "stage", target.Rid);
            Staging.Stage(target, version, published, stage, icons, Path.Combine(AppContext.BaseDirectory, "linux"));
            var archive = Path.Combine(outFolder, target.ArchiveName(version));
            File.Delete(archive);
            Archives.Write(stage, archive);

            var missing = ArchiveCheck.Missing(target, version, Archives.List(archive));
            missing.AddRange(ReadyToRunCheck.NotCompiled(published).Select(a => a + " holds no ReadyToRun code"));
            if (target.Family == "win")
            {
                missing.AddRange(WindowsProgramCheck(Path.Combine(stage, target.ProgramFolder(version), target.ExecutableName)));
            }
            failures.AddRange(missing.Select(m => $"{target.ArchiveName(version)}: {m}"));
            Console.WriteLine($"  {archive} ({new FileInfo(archive).Length / 1048576.0:0.0} MB, {watch.Elapsed.TotalSeconds:0.0} s){(missing.Count == 0 ? ", holds its program, native libraries and assets, compiled ahead" : string.Empty)}");
            if (target.Family == "linux")
            {
                watch.Restart();
                var deb = Path.Combine(outFolder, DebianPackage.FileName(target, version));
                File.Delete(deb);
                DebianPackage.Build(target, version, Path.Combine(stage, target.ProgramFolder(version)), Path.Combine(work, "deb", target.Rid), deb);
                var wrong = DebianCheck.Contents(Tools.Output("dpkg-deb", ["--contents", deb]));
                wrong.AddRange(DebianCheck.Lintian(deb));
                failures.AddRange(wrong.Select(w => $"{Path.GetFileName(deb)}: {w}"));
                Console.WriteLine($"  {deb} ({new FileInfo(deb).Length / 1048576.0:0.0} MB, {watch.Elapsed.TotalSeconds:0.0} s){(wrong.Count == 0 ? ", installs under /usr, read back by dpkg-deb, no lintian errors" : string.Empty)}");
            }
            if (smoke && target.Rid == "linux-x64")
            {
                var wrong = SmokeCheck.Run(target, version, archive);
                failures.AddRange(wrong.Select(w => $"{target.ArchiveName(version)}: {w}"));
                Console.WriteLine(wrong.Count == 0 ? "  the unpacked program drew the menu" : "  the unpacked program did not draw the menu");
            }
        }
    }
    finally
    {
        Directory.Delete(work, recursive: true);
    }
    foreach (var failure in failures)
    {
        Console.Error.WriteLine("Packaging check failed: " + failure);
    }
    return failures.Count == 0 ? 0 : 1;
}
catch (Exception e) when (e is PackagingException or IOException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine("Packaging failed: " + e.Message);
    return 1;
}

// What Explorer shows of the program: its own icon (read by icoutils' wrestool) and no console beside the window.
static IEnumerable<string> WindowsProgramCheck(string exe)
{
    if (ArchiveCheck.WindowsSubsystem(File.ReadAllBytes(exe)) != 2)
    {
        yield return "Pelloria.exe is a console program: a double-click would open a console window beside Pelloria";
    }
    if (!Tools.Output("wrestool", ["--list", "--type=14", exe]).Contains("type=group_icon", StringComparison.Ordinal))
    {
        yield return "Pelloria.exe carries no icon: Explorer would show a blank program";
    }
}

static string RepositoryRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                return dir.FullName;
            }
        }
    }
    throw new PackagingException("The repository (a folder with Pelloria.sln) was not found above the current folder.");
}
