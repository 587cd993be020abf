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
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new PackagingException($"{program} {string.Join(' ', start.ArgumentList)} failed with exit code {process.ExitCode}: {error.Result}");
        }
        return output;
    }

    public static void Run(string program, IEnumerable<string> arguments, string? workingDirectory = null, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new PackagingException($"{program} {string.Join(' ', start.ArgumentList)} failed with exit code {process.ExitCode}.");
        }
    }
}
