using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A private JACK server on the dummy driver (no sound card needed), under a name of its own so that it
/// meets no other server on the machine, with virtual MIDI keyboards as clients of it. The program under
/// test finds it through JACK_DEFAULT_SERVER, set for the native side too. Everything started is stopped.
/// </summary>
internal sealed partial class JackDummyServer : IDisposable
{
    public const string ServerVariable = "JACK_DEFAULT_SERVER";

    private readonly Process _server;
    private readonly List<Process> _keyboards = [];
    private readonly string? _previous = Environment.GetEnvironmentVariable(ServerVariable);

    public JackDummyServer()
    {
        OutsideTools.Require("jackd", "jack_wait", "jack_midiseq");
        ClearLeftoversWhenNoServerRuns();
        Name = "pelloria-test-" + Environment.ProcessId;
        var start = new ProcessStartInfo("jackd", $"-n {Name} -d dummy -r 48000 -p 256") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The dummy driver needs no device; without this the server first asks D-Bus to reserve one.
        start.Environment["JACK_NO_AUDIO_RESERVATION"] = "1";
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, _) => { };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        using var wait = Process.Start(new ProcessStartInfo("jack_wait", $"-s {Name} -w -t 15") { UseShellExecute = false, RedirectStandardOutput = true })!;
        wait.StandardOutput.ReadToEnd();
        wait.WaitForExit();
        Assert.True(wait.ExitCode == 0 && !_server.HasExited, $"The JACK dummy server {Name} did not start.");
        setenv(ServerVariable, Name, 1);
        Environment.SetEnvironmentVariable(ServerVariable, Name);
    }

    public string Name { get; }

    /// <summary>
    /// A virtual keyboard (a JACK client named <paramref name="client"/>) that strikes <paramref name="note"/>
    /// at the start of every <paramref name="loopSeconds"/> and holds it for <paramref name="holdSeconds"/>.
    /// </summary>
    public Process PlayLoop(string client, int note, double loopSeconds, double holdSeconds)
    {
        var loop = (int)(loopSeconds * 48000);
        var hold = (int)(holdSeconds * 48000);
        var start = new ProcessStartInfo("jack_midiseq") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])[client, loop.ToString(CultureInfo.InvariantCulture), "0", note.ToString(CultureInfo.InvariantCulture), hold.ToString(CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[ServerVariable] = Name;
        var keyboard = Process.Start(start)!;
        keyboard.OutputDataReceived += (_, _) => { };
        keyboard.ErrorDataReceived += (_, _) => { };
        keyboard.BeginOutputReadLine();
        keyboard.BeginErrorReadLine();
        _keyboards.Add(keyboard);
        return keyboard;
    }

    /// <summary>Pulls the keyboard's plug: its client and ports leave the server at once.</summary>
    public static void Unplug(Process keyboard)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        keyboard.Kill();
        keyboard.WaitForExit(5000);
    }

    public void Dispose()
    {
        foreach (var keyboard in _keyboards)
        {
            if (!keyboard.HasExited)
            {
                keyboard.Kill();
                keyboard.WaitForExit(5000);
            }
            keyboard.Dispose();
        }
        if (!_server.HasExited)
        {
            // Asked to stop, the server gives back its place in JACK's shared registry; killed, it would not.
            _ = kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server.Dispose();
        if (_previous is null)
        {
            unsetenv(ServerVariable);
        }
        else
        {
            setenv(ServerVariable, _previous, 1);
        }
        Environment.SetEnvironmentVariable(ServerVariable, _previous);
    }

    /// <summary>
    /// A server killed outright (a test run stopped midway) leaves its slot in JACK's shared registry in
    /// /dev/shm, and after eight such no server starts ("Too many servers already active"). While no JACK
    /// server runs at all, everything JACK left there is such a leftover.
    /// </summary>
    private static void ClearLeftoversWhenNoServerRuns()
    {
        foreach (var name in (string[])["jackd", "jackdbus"])
        {
            var running = Process.GetProcessesByName(name);
            var any = running.Length > 0;
            foreach (var p in running)
            {
                p.Dispose();
            }
            if (any)
            {
                return;
            }
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries("/dev/shm", "jack*"))
        {
            try
            {
                if (Directory.Exists(entry))
                {
                    Directory.Delete(entry, recursive: true);
                }
                else
                {
                    File.Delete(entry);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's: leave it.
            }
        }
    }

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
