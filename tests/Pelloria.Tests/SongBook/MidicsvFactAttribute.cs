using System.Diagnostics;

namespace Pelloria.Tests.SongBook;

/// <summary>A test that reads our files back with midicsv; skipped, saying so, where it is not installed.</summary>
public sealed class MidicsvFactAttribute : FactAttribute
{
    public MidicsvFactAttribute() => Skip = OutsideTools.SkipReason("midicsv");
}

/// <summary>Runs midicsv on a file and gives its note rows with the fields' spaces trimmed.</summary>
internal static class Midicsv
{
    public static List<string> Rows(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("midicsv", [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => string.Join(",", l.Split(',').Select(f => f.Trim())))
            .ToList();
    }
}
