using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Desktop.Tests;

/// <summary>A test that needs a sound server and its recorder, besides a real X server.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute() => Skip = XvfbFixture.SkipReason("pulseaudio", "parec");
}

/// <summary>A table of cases that needs a sound server and its recorder, besides a real X server.</summary>
public sealed class SoundServerTheoryAttribute : TheoryAttribute
{
    public SoundServerTheoryAttribute() => Skip = XvfbFixture.SkipReason("pulseaudio", "parec");
}

/// <summary>
/// The program as a family runs it, through a real sound server: a private PulseAudio with a null sink
/// (its own folder and socket, found by nobody else), the program in the song book, a key pressed on the
/// X server, and the sink's monitor recorded. Presence of sound, not its timing: the latency benchmark
/// times it.
/// </summary>
public sealed class SoundServerTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Rate = 48000;
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-pulse-").FullName;
    private readonly List<Process> _started = [];

    public SoundServerTests(XvfbFixture x) => _x = x;

    public void Dispose()
    {
        foreach (var p in Enumerable.Reverse(_started))
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            p.Dispose();
        }
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Through SDL's PulseAudio driver, and straight through libpulse when asked for it.</summary>
    [SoundServerTheory]
    [InlineData(null, "Sound: driver pulseaudio")]
    [InlineData("pulse", "Sound: driver libpulse")]
    public void AKeyPressedInTheWindowIsHeardOnTheServerAndTheProgramClosesWhenTold(string? backend, string soundLine)
    {
        StartServer();
        var recorder = Start("parec", ["-d", "probe.monitor", "--raw", "--format=float32le", $"--rate={Rate}", "--channels=1"], redirect: true);
        var recording = new MemoryStream();
        void Copy()
        {
            var buffer = new byte[4096];
            int read;
            while ((read = recorder.StandardOutput.BaseStream.Read(buffer)) > 0)
            {
                lock (recording)
                {
                    recording.Write(buffer, 0, read);
                }
            }
        }
        var copying = new Thread(Copy) { IsBackground = true, Name = "monitor recorder" };
        copying.Start();

        var (app, log) = StartProgram(backend, soundLine);
        Thread.Sleep(1500); // the song book's first frames, and the stream's start
        var quietFrom = Samples(recording);
        Thread.Sleep(500);
        var before = Peak(recording, quietFrom);

        var heardFrom = Samples(recording);
        // Without a window manager the keyboard follows the pointer: the key reaches the window under it.
        _x.XDoTool("mousemove 400 150");
        for (var tap = 0; tap < 3; tap++)
        {
            _x.XDoTool("keydown a");
            Thread.Sleep(250);
            _x.XDoTool("keyup a");
            Thread.Sleep(250);
        }
        RunningApp.WaitFor(() => Peak(recording, heardFrom) > 0.01f, "the key's sound on the sink's monitor", 5_000);

        Assert.True(before < 1e-3f, $"the monitor should be silent before the key, but peaked at {before.ToString(CultureInfo.InvariantCulture)}");
        CloseAndCheck(app, log);
    }

    [SoundServerFact]
    public void A_sound_server_killed_under_the_program_leaves_it_running_and_it_closes_cleanly()
    {
        var server = StartServer();
        var (app, log) = StartProgram("pulse", "Sound: driver libpulse");
        Thread.Sleep(1000);

        server.Kill();
        server.WaitForExit(5000);
        RunningApp.WaitFor(() => Read(log).Contains("The sound server stopped taking sound", StringComparison.Ordinal) || app.HasExited, "the program's line about the lost server", 10_000);
        Thread.Sleep(500);
        Assert.False(app.HasExited, "the program stopped with its sound server: " + Read(log));
        // Its keys still work, and the sound the game renders into nothing still moves on.
        _x.XDoTool("mousemove 400 150");
        _x.XDoTool("keydown a");
        Thread.Sleep(200);
        _x.XDoTool("keyup a");
        Thread.Sleep(300);
        Assert.False(app.HasExited);
        Assert.Single(Read(log).Split('\n'), l => l.Contains("The sound server stopped taking sound", StringComparison.Ordinal));
        CloseAndCheck(app, log);
    }

    private Process StartServer()
    {
        var socket = Path.Combine(_folder, "native");
        var config = Path.Combine(_folder, "server.pa");
        File.WriteAllText(config, $"load-module module-null-sink sink_name=probe rate={Rate} channels=2\nload-module module-native-protocol-unix socket={socket} auth-anonymous=1\nset-default-sink probe\n");
        var server = Start("pulseaudio", ["-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=file:" + Path.Combine(_folder, "server.log")]);
        RunningApp.WaitFor(() => File.Exists(socket), "the sound server's socket", 10_000);
        return server;
    }

    private (Process App, string Log) StartProgram(string? backend, string soundLine)
    {
        var data = Path.Combine(_folder, "data");
        var app = Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"), "--scene", "SongBook", "--data-dir", data, "--size", "800x500"], redirect: true, backend: backend);
        var log = Path.Combine(data, DesktopLog.FileName);
        RunningApp.WaitFor(() => Read(log).Contains(soundLine, StringComparison.Ordinal) || app.HasExited, "the program's sound line", 30_000);
        if (app.HasExited)
        {
            Assert.Fail($"The program stopped with exit code {app.ExitCode}: {Read(log)}");
        }
        Assert.Contains(soundLine, Read(log), StringComparison.Ordinal);
        return (app, log);
    }

    /// <summary>Asked to stop by the system, it closes as its window would, and says how its sound kept time.</summary>
    private static void CloseAndCheck(Process app, string log)
    {
        using (var term = Process.Start("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }
        Assert.True(app.WaitForExit(15_000), "the program did not close within 15 s of SIGTERM");
        Assert.Equal(ExitCodes.Success, app.ExitCode);
        Assert.Contains(" callbacks, ", Read(log), StringComparison.Ordinal);
    }

    private Process Start(string program, string[] args, bool redirect = false, string? backend = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Everything of this server lives in the test's folder, so no other program finds it or is found by it.
        foreach (var name in new[] { "XDG_RUNTIME_DIR", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH", "HOME" })
        {
            info.Environment[name] = _folder;
        }
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "native");
        info.Environment["SDL_AUDIO_DRIVER"] = "pulseaudio";
        info.Environment["DISPLAY"] = _x.Display;
        if (backend is not null)
        {
            info.Environment["PELLORIA_AUDIO_BACKEND"] = backend;
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        if (redirect && program != "parec")
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        _started.Add(process);
        return process;
    }

    private static string Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static int Samples(MemoryStream recording)
    {
        lock (recording)
        {
            return (int)(recording.Length / sizeof(float));
        }
    }

    private static float Peak(MemoryStream recording, int from)
    {
        byte[] bytes;
        lock (recording)
        {
            bytes = recording.ToArray();
        }
        var peak = 0f;
        for (var i = from * sizeof(float); i + sizeof(float) <= bytes.Length; i += sizeof(float))
        {
            peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(bytes, i)));
        }
        return peak;
    }
}
