/*
 * Starts outside programs for the packaging steps, waits for them to exit, and turns their exit
 * codes into results or exceptions. Output and Run treat a non-zero code as failure and throw
 * PackagingException, while Result hands the code back to its caller. They all launch through
 * Start, so a program that cannot be started throws the same exception type, even from Result.
 */
using System.Diagnostics;

namespace Pelloria.Package;

/// <summary>Runs an outside program with its arguments passed one by one (never through a shell).</summary>
internal static class Tools
{
    /// <summary>Runs the program and returns what it printed; a failure throws with its message.</summary>
    public static string Output(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Start(start);
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a child that filled the unread pipe would block and neither
        // side would finish.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            // The joined arguments are for reading only: one holding a space appears unquoted,
            // though it was passed whole.
            throw new PackagingException($"{program} {string.Join(' ', start.ArgumentList)} failed with exit code {process.ExitCode}: {error.Result}");
        }
        return output;
    }

    /// <summary>Runs the program and returns its exit code and everything it printed, for a program whose exit code is a verdict.</summary>
    public static (int ExitCode, string Output) Result(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Start(start);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Standard error follows all of standard output, so the order in which the lines were
        // printed is lost.
        return (process.ExitCode, output + error.Result);
    }

    /// <summary>
    /// Nothing is redirected, so the program writes straight to this process's console and the
    /// exception can carry only the exit code.
    /// </summary>
    public static void Run(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Start(start);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new PackagingException($"{program} {string.Join(' ', start.ArgumentList)} failed with exit code {process.ExitCode}.");
        }
    }

    private static Process Start(ProcessStartInfo start)
    {
        try
        {
            // Process.Start reports a missing executable by throwing Win32Exception, and returns
            // null when no new process was started; both become PackagingException.
            return Process.Start(start) ?? throw new PackagingException($"{start.FileName} could not be started.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new PackagingException($"{start.FileName} could not be started ({e.Message}); is it installed? (rsvg-convert: librsvg2-bin, wrestool: icoutils, dpkg-deb: dpkg, lintian: lintian, makensis: nsis)");
        }
    }
}
