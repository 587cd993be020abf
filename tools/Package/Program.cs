/*
 * Turns the options into a list of platforms, then for each one publishes the desktop project,
 * stages the result, writes an archive and reads it back. Icons and Windows resources are made
 * once, before the loop, and shared by the builds. The installer and .debs are made in background
 * tasks that read the staged folders, so the work folder may go only after those tasks have ended.
 * What the checks find does not stop the run: it gathers in failures and is printed at the end.
 * The exit code is 2 for bad options, 1 for a failed step or check, 0 otherwise.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Pelloria.Package;

// Makes the archives a family downloads: one self-contained, ReadyToRun build per platform, laid out as
// that platform expects, named with the version from Directory.Build.props, each read back and checked.
//   dotnet run --project tools/Package -- [--rid RID]... [--out DIR] [--smoke]
var rids = new List<string>();
// Null until --out is given; the folder then falls back to out/packages in the repository.
string? output = null;
var smoke = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard wants a value after the option: a closing "--rid" with nothing behind it drops
        // to the default case and ends with 2. The ++i below steps over the value, so it is not
        // read as an option itself.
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
// Names are looked up before anything is built, so a mistyped platform ends the run at once.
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
    // Single throws InvalidOperationException when the file has no Version element or more than
    // one; the outer catch turns that into exit code 1.
    var version = XDocument.Load(Path.Combine(repo, "Directory.Build.props")).Descendants("Version").Single().Value;
    var outFolder = Path.GetFullPath(output ?? Path.Combine(repo, "out", "packages"));
    Directory.CreateDirectory(outFolder);
    var work = Directory.CreateTempSubdirectory("pelloria-package-").FullName;
    var failures = new List<string>();
    // The .debs and the installer are packed while the next platform builds; each gives back what it found wrong.
    var background = new List<Task<List<string>>>();
    try
    {
        var icons = IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), Path.Combine(work, "icons"));
        var windowsFiles = Path.Combine(AppContext.BaseDirectory, "windows");
        var resources = Path.Combine(work, "Pelloria.res");
        // The resource file needs the rendered PNGs, so it comes after the icons. Its path goes to
        // every publish below, whatever the platform.
        File.WriteAllBytes(resources, WindowsResources.Res(version, icons.Pngs.ToDictionary(p => p.Key, p => File.ReadAllBytes(p.Value)), WindowsResources.ManifestText(File.ReadAllText(Path.Combine(windowsFiles, "Pelloria.manifest")), version)));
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
                "-p:PublishReadyToRun=true", "-p:PelloriaWindowsResources=" + resources,
            ]);
            var stage = Path.Combine(work, "stage", target.Rid);
            Staging.Stage(target, version, published, stage, icons, Path.Combine(AppContext.BaseDirectory, "linux"));
            var archive = Path.Combine(outFolder, target.ArchiveName(version));
            // Clears a file of the same name left by an earlier run; File.Delete does nothing when
            // there is none.
            File.Delete(archive);
            Archives.Write(stage, archive);

            // The list starts with what the finished archive lacks, while the ReadyToRun check
            // looks at the publish folder and the platform checks below at the staged one. An
            // empty list is what earns the closing words of the line printed further down.
            var missing = ArchiveCheck.Missing(target, version, Archives.List(archive));
            missing.AddRange(ReadyToRunCheck.NotCompiled(published).Select(a => a + " holds no ReadyToRun code"));
            if (target.Family == "win")
            {
                missing.AddRange(WindowsProgramCheck.Program(Path.Combine(stage, target.ProgramFolder(version), target.ExecutableName)));
            }
            if (target.Family == "osx")
            {
                var unsigned = MachOCheck.Unsigned(Path.Combine(stage, "Pelloria.app"));
                // The same finding weighs differently by platform: on osx-arm64 each unsigned file
                // is a failure, on the other Mac platform it is only printed.
                if (unsigned.Count > 0 && target.Rid == "osx-arm64")
                {
                    missing.AddRange(unsigned.Select(u => u + " carries no code signature: macOS on Apple silicon would refuse to load it"));
                }
                else if (unsigned.Count > 0)
                {
                    Console.WriteLine($"  unsigned, as their packages ship them (an Intel Mac loads them): {string.Join(", ", unsigned.Select(Path.GetFileName))}");
                }
            }
            failures.AddRange(missing.Select(m => $"{target.ArchiveName(version)}: {m}"));
            Console.WriteLine($"  {archive} ({new FileInfo(archive).Length / 1048576.0:0.0} MB, {watch.Elapsed.TotalSeconds:0.0} s){(missing.Count == 0 ? ", holds its program, native libraries and assets, compiled ahead" : string.Empty)}");
            if (target.Family == "win")
            {
                var from = Path.Combine(stage, target.ProgramFolder(version));
                // The task hands its findings back instead of adding them to failures, since the
                // loop goes on changing that list meanwhile and List is not safe for use by
                // several threads.
                background.Add(Task.Run(() =>
                {
                    var timer = Stopwatch.StartNew();
                    var installer = Path.Combine(outFolder, NsisInstaller.FileName(version));
                    File.Delete(installer);
                    NsisInstaller.Build(version, from, icons.IcoPath, Path.Combine(windowsFiles, "installer.nsi"), Path.Combine(work, "nsis"), installer);
                    var wrong = WindowsProgramCheck.InstallerMissing(Tools.Output("7zz", ["l", "-slt", "-ba", installer]));
                    // Type 24 is the manifest among Windows resources, where a program states the
                    // rights it asks for.
                    if (!WindowsProgramCheck.InstallerRunsAsItsUser(Tools.Output("wrestool", ["--extract", "--raw", "--type=24", installer])))
                    {
                        wrong.Add("the installer asks for an administrator");
                    }
                    Console.WriteLine($"  {installer} ({new FileInfo(installer).Length / 1048576.0:0.0} MB, {timer.Elapsed.TotalSeconds:0.0} s){(wrong.Count == 0 ? ", installs for one user with a Start-menu entry and an uninstaller, read back by 7-Zip" : string.Empty)}");
                    return wrong.Select(w => $"{Path.GetFileName(installer)}: {w}").ToList();
                }));
            }
            if (target.Family == "linux")
            {
                // Each platform gets its own package tree, as two .debs may be packed at the same
                // time. The tree must also start out empty: DebianPackage.Build copies without
                // overwriting and creates a symbolic link, and both throw if the target exists.
                var (from, root) = (Path.Combine(stage, target.ProgramFolder(version)), Path.Combine(work, "deb", target.Rid));
                background.Add(Task.Run(() =>
                {
                    var timer = Stopwatch.StartNew();
                    var deb = Path.Combine(outFolder, DebianPackage.FileName(target, version));
                    File.Delete(deb);
                    DebianPackage.Build(target, version, from, root, deb);
                    var wrong = DebianCheck.Contents(Tools.Output("dpkg-deb", ["--contents", deb]));
                    wrong.AddRange(DebianCheck.Lintian(deb));
                    if (smoke && target.Rid == "linux-x64")
                    {
                        wrong.AddRange(SmokeCheck.RunDebian(deb));
                    }
                    Console.WriteLine($"  {deb} ({new FileInfo(deb).Length / 1048576.0:0.0} MB, {timer.Elapsed.TotalSeconds:0.0} s){(wrong.Count == 0 ? ", installs under /usr, read back by dpkg-deb, no lintian errors" : string.Empty)}");
                    return wrong.Select(w => $"{Path.GetFileName(deb)}: {w}").ToList();
                }));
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
        // Runs even when the loop threw, because tasks already started still read the staged
        // folders under work.
        foreach (var task in background)
        {
            try
            {
                // GetResult rethrows the task's own exception, not an AggregateException around
                // it, so the filter below can match its type. One failed package becomes one
                // message and the remaining tasks are still awaited.
                failures.AddRange(task.GetAwaiter().GetResult());
            }
            catch (Exception e) when (e is PackagingException or IOException or UnauthorizedAccessException)
            {
                failures.Add(e.Message);
            }
        }
        Directory.Delete(work, recursive: true);
    }
    foreach (var failure in failures)
    {
        Console.Error.WriteLine("Packaging check failed: " + failure);
    }
    // A failed check changes only the exit code: the packages already written stay in the output
    // folder.
    return failures.Count == 0 ? 0 : 1;
}
catch (Exception e) when (e is PackagingException or IOException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine("Packaging failed: " + e.Message);
    return 1;
}

// Climbs from the current folder to the drive's root, then does the same from the program's own
// folder, and returns the first folder holding Pelloria.sln. Started in tools/Package, it tries
// that, then tools, then the repository itself. This lets the tool run from outside the repository
// as long as it was built inside it.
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
