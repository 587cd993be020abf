/*
 * Gives the MIDI tests their sound font paths, scratch folders, a way to run other programs and
 * hand-built MIDI bytes. Paths to checked-in assets hang off the repository root, which is
 * searched for again on each read. Track and Header each return one chunk, so a test gets a whole
 * file by joining a header with its tracks.
 */
using System.Diagnostics;

namespace Pelloria.Midi.Tests;

internal static class TestFiles
{
    public const string FullSoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test binaries' folder towards the drive root. Parent is null above
            // the root, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("The repository root (Pelloria.sln) was not found.");
        }
    }

    public static string PianoSoundFont => Path.Combine(RepositoryRoot, "assets", "soundfonts", "Piano.sf2");

    public static string NewTempFolder()
    {
        // Eight hex digits of a new Guid keep runs apart. Nothing here deletes the folder
        // afterwards.
        var path = Path.Combine(Path.GetTempPath(), "pelloria-midi-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string? FindProgram(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static (int ExitCode, string Output, string Error) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both pipes are drained while the program runs; if one filled up unread, the program
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit(60_000);
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A track chunk around the given event bytes.</summary>
    public static byte[] Track(params byte[] events)
    {
        // The chunk length is written high byte first: 300 event bytes give 0, 0, 1, 44.
        var n = events.Length;
        return [.. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }

    /// <summary>
    /// The 6 is the length of the three 16-bit fields that follow. Format and track count keep only
    /// their low byte, so they must stay within 0 to 255; 480 ticks become 1, 224.
    /// </summary>
    public static byte[] Header(int format, int tracks, int ticksPerQuarter) =>
        [.. "MThd"u8, 0, 0, 0, 6, 0, (byte)format, 0, (byte)tracks, (byte)(ticksPerQuarter >> 8), (byte)ticksPerQuarter];
}
