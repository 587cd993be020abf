/*
 * Starts the built Pelloria.Desktop.dll as a child process and judges it by its exit code and its
 * two output streams. Both theories go through Run, which takes the display variables out of the
 * child's environment, reads both streams and waits under one 30-second limit. The second theory
 * also gives the child a temporary folder of its own as data folder, so that the log it reads back
 * holds this run's lines and is deleted afterwards.
 */
using System.Diagnostics;

namespace Pelloria.Desktop.Tests;

/// <summary>The program itself started from a terminal with a command line it must refuse or answer, without a display.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--scene Nonsense", 2, "", "There is no scene 'Nonsense'. The scenes are: Start, Story, SongBook.")]
    [InlineData("--scene", 2, "", "'--scene' needs a value")]
    [InlineData("--help", 0, "start in the named scene: Start, Story, SongBook", "")]
    public async Task The_program_answers_on_the_terminal_and_exits_with_its_code(string commandLine, int exitCode, string inOutput, string inError)
    {
        var (code, output, error) = await Run(commandLine.Split(' '));

        Assert.True(code == exitCode, $"pelloria {commandLine} exited with {code}; output: {output} error: {error}");
        Assert.Contains(inOutput, output, StringComparison.Ordinal);
        Assert.Contains(inError, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Information_lines_go_to_the_log_file_and_reach_the_terminal_only_when_verbose(bool verbose)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-cli-").FullName;
        try
        {
            // An offscreen frame of the menu: it logs "Found a SafeAreaContainer…" at information level.
            string[] args = ["--data-dir", folder, "--screenshot", Path.Combine(folder, "menu.png"), .. verbose ? new[] { "--verbose" } : []];
            var (code, _, error) = await Run(args);

            Assert.True(code == 0, $"the screenshot run exited with {code}: {error}");
            var log = File.ReadAllText(Path.Combine(folder, DesktopLog.FileName));
            Assert.Contains("[Info] Found a SafeAreaContainer: SafeAreaContainer", log, StringComparison.Ordinal);
            // Holds in both directions: with --verbose the line must be on the error stream,
            // without it the line must be missing there, while the log above has it either way.
            Assert.Equal(verbose, error.Contains("[Info] Found a SafeAreaContainer: SafeAreaContainer", StringComparison.Ordinal));
            if (!verbose)
            {
                Assert.DoesNotContain("[Info]", error, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(int ExitCode, string Output, string Error)> Run(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // dotnet takes the program to run as its first argument, so this entry has to come before
        // the ones under test.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // No display: a refused command line is refused before a window is asked for, and a screenshot renders offscreen.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Both reads begin before the wait: a child that fills a redirected pipe nobody empties
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        return (process.ExitCode, await output, await error);
    }
}
