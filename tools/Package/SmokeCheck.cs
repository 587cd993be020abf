using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using StbImageSharp;

namespace Pelloria.Package;

/// <summary>
/// Unpacks the Linux archive (or the .deb) into a temporary folder, as a family would, and runs the program
/// found there offscreen with --screenshot and no .NET on its path: the menu must be drawn.
/// </summary>
internal static class SmokeCheck
{
    // Places on the 1920x1080 menu and their colours: the sky, the grass, a card, each entry's picture,
    // and the title's first letter, which only the shipped heading font draws.
    private static readonly (int X, int Y, (int R, int G, int B) Colour, string What)[] Menu =
    [
        (4, 4, (127, 200, 248), "the sky"),
        (485, 170, (255, 97, 97), "the title's P"),
        (960, 1070, (141, 212, 123), "the grass"),
        (245, 600, (255, 255, 255), "the story's card"),
        (290, 500, (123, 126, 212), "the story's picture"),
        (1640, 500, (255, 135, 84), "the piano's picture"),
    ];

    /// <summary>Returns what was wrong, or an empty list when the menu was drawn.</summary>
    public static List<string> Run(Target target, string version, string archivePath)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-unpacked-").FullName;
        try
        {
            using (var file = File.OpenRead(archivePath))
            using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            {
                TarFile.ExtractToDirectory(gzip, folder, overwriteFiles: false);
            }
            return DrawsTheMenu(Path.Combine(folder, target.ProgramFolder(version), target.ExecutableName), folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The same for the .deb, unpacked by dpkg-deb into a temporary root: the program is started by the
    /// command the package puts on the path, a link into /usr/lib/pelloria, and must find its assets there.
    /// </summary>
    public static List<string> RunDebian(string debPath)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-installed-").FullName;
        try
        {
            var root = Path.Combine(folder, "root");
            Tools.Output("dpkg-deb", ["--extract", debPath, root]);
            return DrawsTheMenu(Path.Combine(root, "usr", "bin", DebianPackage.Name), folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<string> DrawsTheMenu(string program, string folder)
    {
        var shot = Path.Combine(folder, "menu.png");
        var data = Path.Combine(folder, "data");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--screenshot", shot, "--data-dir", data, "--mute" })
        {
            start.ArgumentList.Add(argument);
        }
        // Nothing to lean on: an empty path and no .NET root, so the program must carry its own runtime.
        var nothing = Directory.CreateDirectory(Path.Combine(folder, "empty")).FullName;
        start.Environment["PATH"] = nothing;
        start.Environment["DOTNET_ROOT"] = nothing;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            return ["the published program did not finish its screenshot within 60 s"];
        }
        process.WaitForExit();
        Console.WriteLine($"  {Path.GetRelativePath(folder, program)} drew its screenshot and exited in {watch.ElapsedMilliseconds} ms");
        if (process.ExitCode != 0 || !File.Exists(shot))
        {
            return [$"the published program exited with {process.ExitCode} and wrote {(File.Exists(shot) ? "a" : "no")} screenshot: {output.Result}{error.Result}"];
        }
        return CheckMenu(shot);
    }

    private static List<string> CheckMenu(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        if ((image.Width, image.Height) != (1920, 1080))
        {
            return [$"the screenshot is {image.Width}x{image.Height}, not 1920x1080"];
        }
        var wrong = new List<string>();
        foreach (var (x, y, (r, g, b), what) in Menu)
        {
            var i = ((y * image.Width) + x) * 3;
            var (ar, ag, ab) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            if (Math.Abs(ar - r) > 8 || Math.Abs(ag - g) > 8 || Math.Abs(ab - b) > 8)
            {
                wrong.Add($"{what} at ({x}, {y}) should be ({r}, {g}, {b}) but is ({ar}, {ag}, {ab})");
            }
        }
        return wrong;
    }
}
