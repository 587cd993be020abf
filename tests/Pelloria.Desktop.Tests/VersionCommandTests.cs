/*
 * Starts the built program in a child process with `--version` and checks its exit code, standard
 * output and standard error. The expected number comes from the nearest Directory.Build.props at
 * or above the test's output folder, so a version bump needs no change here.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace Pelloria.Desktop.Tests;

/// <summary>`Pelloria --version` as a parent would type it: the version from Directory.Build.props, and no window.</summary>
public sealed class VersionCommandTests
{
    [Fact]
    public async Task TheProgramPrintsTheOneVersionAndExitsWithoutADisplay()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"));
        start.ArgumentList.Add("--version");
        // Without a display the window path would fail: only the version may answer.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // run into the 30 s limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "The program did not exit within 30 s.");
        process.WaitForExit();

        Assert.Equal(ExitCodes.Success, process.ExitCode);
        Assert.Equal("Pelloria " + VersionInBuildProps(), (await output).Trim());
        Assert.Equal(string.Empty, await error);
    }

    private static string VersionInBuildProps()
    {
        // Climbs one parent at a time, so the nearest file wins; above the root `Parent` is null,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                // `Single` throws unless the file holds exactly one Version element, so the
                // expected version cannot be ambiguous.
                return XDocument.Load(props).Descendants("Version").Single().Value;
            }
        }
        throw new InvalidOperationException("Directory.Build.props was not found above the test's folder.");
    }
}
