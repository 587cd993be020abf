using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// A key pressed on the X server to the first non-silent sample on a real sound server: the whole path a
/// child's tap takes (X input, SDL's events, the game's frame, the synthesizer, SDL's audio stream, the
/// sound server) except the sound card, which here is a null sink. It starts its own PulseAudio (own
/// runtime folder and socket, nothing shared), its own Xvfb and the desktop program in the song book, then
/// presses "A" through XTest and records the sink's monitor. Both ends are read on this process's
/// monotonic clock: the press is stamped just before it is sent to the X server; a recorded sample's time is
/// its place in the recording plus the recording's start, taken as the earliest any block of it could
/// have been captured (the least, over all blocks, of arrival minus the block's place), so delivery
/// delays never add to the figure. Each tap waits for silence first. Underruns are the server's own
/// reports for the program's stream. Run with --taps N (default 100), --display N (default 92),
/// --size WxH (the window's), --program PATH (another build of Pelloria.Desktop.dll, to compare), --load (stress-ng on the
/// cores this process may use, for as long as the taps take), --trace FILE (the program's sound callback, call by call, as
/// CSV, and the server's log beside it), --env NAME=VALUE (for the program, to try a setting) and --server-shm (the
/// server shares memory with its clients, as a desktop's PulseAudio does) and --server-rt (the server's main thread at
/// real-time priority, to tell a late server from a late program).
/// </summary>
public static partial class EndToEndLatency
{
    private const int Rate = 48000;
    private const float Onset = 1e-3f;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var taps = Option(args, "--taps", 100);
        var display = Option(args, "--display", 92);
        if (Which("pulseaudio") is null || Which("parec") is null || Which("Xvfb") is null)
        {
            Console.WriteLine("needs pulseaudio, pulseaudio-utils (parec, pactl) and xvfb; apt-get install them.");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("pelloria-e2e-").FullName;
        var started = new List<Process>();
        try
        {
            var socket = Path.Combine(folder, "native");
            var config = Path.Combine(folder, "server.pa");
            File.WriteAllText(config, $"load-module module-null-sink sink_name=probe rate={Rate} channels=2\nload-module module-native-protocol-unix socket={socket} auth-anonymous=1\nset-default-sink probe\n");
            var server = Start("pulseaudio", ["-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=" + (args.Contains("--server-shm") ? "no" : "yes"), "--realtime=yes", "--high-priority=yes", "-vvvv", "--log-time=1", "--log-target=file:" + Path.Combine(folder, "server.log")], folder, null);
            started.Add(server);
            if (args.Contains("--server-rt"))
            {
                // The server raises only its sink's thread; its main thread, which passes the sink's requests
                // for more sound on to every client, stays an ordinary one.
                using var raise = Process.Start("chrt", ["-r", "-p", "5", server.Id.ToString(CultureInfo.InvariantCulture)]);
                raise.WaitForExit();
                Console.WriteLine($"the server's main thread: real-time round robin 5 ({(raise.ExitCode == 0 ? "done" : "refused")})");
            }
            var pulse = "unix:" + socket;
            WaitFor(() => File.Exists(socket), "the sound server's socket");
            started.Add(Start("Xvfb", [":" + display, "-screen", "0", "1920x1080x24", "-nolisten", "tcp"], folder, null));
            WaitFor(() => File.Exists($"/tmp/.X11-unix/X{display}"), "Xvfb");

            var recorder = Start("parec", ["-d", "probe.monitor", "--raw", "--format=float32le", $"--rate={Rate}", "--channels=1", "--latency-msec=20"], folder, pulse, redirect: true);
            started.Add(recorder);
            var recording = new Recording(recorder.StandardOutput.BaseStream);

            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            var programAt = Array.IndexOf(args, "--program");
            var program = programAt >= 0 && programAt + 1 < args.Length ? args[programAt + 1] : Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll");
            var sizeAt = Array.IndexOf(args, "--size");
            string[] size = sizeAt >= 0 && sizeAt + 1 < args.Length ? ["--size", args[sizeAt + 1]] : [];
            var extra = new Dictionary<string, string>();
            for (var i = 0; i + 1 < args.Length; i++)
            {
                if (args[i] == "--trace")
                {
                    extra["PELLORIA_AUDIO_TRACE"] = Path.GetFullPath(args[i + 1]);
                }
                else if (args[i] == "--env" && args[i + 1].IndexOf('=', StringComparison.Ordinal) is > 0 and var equals)
                {
                    extra[args[i + 1][..equals]] = args[i + 1][(equals + 1)..];
                }
            }
            var app = Start("dotnet", [program, "--scene", "SongBook", "--data-dir", data, .. size], folder, pulse, redirect: true, display: display, environment: extra);
            started.Add(app);
            var appLog = new StringWriter();
            app.OutputDataReceived += (_, e) => { lock (appLog) { appLog.WriteLine(e.Data); } };
            app.ErrorDataReceived += (_, e) => { lock (appLog) { appLog.WriteLine(e.Data); } };
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            Thread.Sleep(4000); // the first frame and the song book's set-up

            if (args.Contains("--load"))
            {
                // One busy worker per core this process may use (taskset confines it, and the load with it).
                started.Add(Start("stress-ng", ["--cpu", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture), "--quiet"], folder, null));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load: stress-ng, {Environment.ProcessorCount} busy workers on the cores this process may use"));
            }
            var serverLog = Path.Combine(folder, "server.log");
            var underrunsBefore = Underruns(serverLog); // the stream's start, before any tap
            using var x = new XTest(":" + display);
            x.MovePointer(960, 300); // over the window, so its keys reach it
            var latencies = new List<double>(taps);
            var lost = 0;
            var unmeasured = 0;
            var dropouts = 0;
            var random = new Random(2027);
            for (var tap = 0; tap < taps; tap++)
            {
                if (!recording.WaitForQuiet(TimeSpan.FromMilliseconds(80), TimeSpan.FromSeconds(4)))
                {
                    unmeasured++; // a tap heard over the last one's sound would be timed from that sound
                    continue;
                }
                Thread.Sleep(random.Next(0, 17)); // anywhere within a frame
                var from = recording.Samples;
                var pressed = x.Key("a", down: true);
                var onset = recording.WaitForOnset(from, Onset, TimeSpan.FromSeconds(2));
                Thread.Sleep(300); // blocks after the onset arrive, for its time
                x.Key("a", down: false);
                if (onset < 0)
                {
                    lost++;
                    continue;
                }
                dropouts += recording.Dropouts(onset + (Rate / 100), onset + (Rate / 4));
                latencies.Add(Stopwatch.GetElapsedTime(pressed, recording.TimeOfSample(onset)).TotalMilliseconds);
            }
            latencies.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{latencies.Count} taps heard, {lost} lost (nothing within 2 s), {unmeasured} not timed (no silence to start from); ms at 0/10/25/50/75/90/100 %: {string.Join(" / ", new[] { 0, 0.1, 0.25, 0.5, 0.75, 0.9, 1 }.Select(q => Figure.Percentile(latencies, q).ToString("0.0", CultureInfo.InvariantCulture)))}"));
            Figure.Print("key press on the X server to first sound on the sink's monitor, median", Figure.Percentile(latencies, 0.5), "ms", 12);
            Figure.Print("the same, p99", Figure.Percentile(latencies, 0.99), "ms", 20);
            Figure.Print("taps lost", lost, "", 0);
            Figure.Print("dropouts heard inside the held notes (0.5 ms or more of silence in the first 0.25 s)", dropouts, "", 0);
            Console.WriteLine("granted by the server: " + Granted(pulse, folder));
            var underruns = Underruns(serverLog);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"underrun reports while the program started: {underrunsBefore}"));
            Figure.Print("underruns the server reported for the program's stream while it was tapped", underruns - underrunsBefore, "", 0);

            // The count is a real one: a program stopped for a fifth of a second must be reported.
            Kill(app.Id, "STOP");
            Thread.Sleep(200);
            Kill(app.Id, "CONT");
            Thread.Sleep(1000);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"check: the program stopped for 0.2 s gave {Underruns(serverLog) - underruns} underrun report(s)"));
            // Closed as a window is closed, so the program reports how its sound callback kept time.
            Kill(app.Id, "TERM");
            if (!app.WaitForExit(10000))
            {
                Console.WriteLine("the program did not close within 10 s of being asked");
            }
            var programLog = Path.Combine(data, "pelloria.log");
            var lines = File.Exists(programLog) ? File.ReadAllLines(programLog) : [];
            lock (appLog)
            {
                foreach (var line in lines.Concat(appLog.ToString().Split('\n')).Where(l => l.Contains("Sound:", StringComparison.Ordinal) || l.Contains("Frames:", StringComparison.Ordinal)).Distinct())
                {
                    Console.WriteLine("program: " + line.Trim());
                }
            }
        }
        finally
        {
            foreach (var p in Enumerable.Reverse(started))
            {
                try
                {
                    if (!p.HasExited)
                    {
                        p.Kill(entireProcessTree: true);
                        p.WaitForExit(5000);
                    }
                }
                catch (InvalidOperationException)
                {
                }
            }
            var traceAt = Array.IndexOf(args, "--trace");
            if (traceAt >= 0 && traceAt + 1 < args.Length && File.Exists(Path.Combine(folder, "server.log")))
            {
                File.Copy(Path.Combine(folder, "server.log"), Path.GetFullPath(args[traceAt + 1]) + ".server.log", overwrite: true);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Underruns(string serverLog)
    {
        using var stream = new FileStream(serverLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var count = 0;
        while (reader.ReadLine() is { } line)
        {
            // "Implicit underrun of 'name'" when the stream ran dry, "Underrun on 'name'" when a read found it so.
            count += line.Contains("nderrun of '", StringComparison.Ordinal) || line.Contains("Underrun on '", StringComparison.Ordinal) ? 1 : 0;
        }
        return count;
    }

    private static void Kill(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The program's stream as the server describes it: its buffer and latency.</summary>
    private static string Granted(string pulse, string folder)
    {
        using var pactl = Start("pactl", ["list", "sink-inputs"], folder, pulse, redirect: true);
        var text = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Buffer Latency", StringComparison.Ordinal) || l.StartsWith("Sink Latency", StringComparison.Ordinal) || l.StartsWith("application.name", StringComparison.Ordinal));
        using var sinks = Start("pactl", ["list", "sinks"], folder, pulse, redirect: true);
        var sinkText = sinks.StandardOutput.ReadToEnd();
        sinks.WaitForExit();
        var sinkLatency = sinkText.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("Latency:", StringComparison.Ordinal)) ?? "";
        return string.Join("; ", lines) + "; sink " + sinkLatency;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(f => Path.Combine(f, program)).FirstOrDefault(File.Exists);

    private static Process Start(string program, string[] args, string folder, string? pulse, bool redirect = false, int? display = null, Dictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Everything of this sound server lives in our folder, so no other program finds it or is found by it.
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["PULSE_RUNTIME_PATH"] = folder;
        info.Environment["PULSE_STATE_PATH"] = folder;
        info.Environment["HOME"] = folder;
        if (pulse is not null)
        {
            info.Environment["PULSE_SERVER"] = pulse;
            info.Environment["SDL_AUDIO_DRIVER"] = "pulseaudio";
        }
        if (display is not null)
        {
            info.Environment["DISPLAY"] = ":" + display.Value.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var (name, value) in environment ?? [])
        {
            info.Environment[name] = value;
        }
        return Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
    }

    private static void WaitFor(Func<bool> ready, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!ready())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException($"{what} did not come up in 10 s");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>The monitor's samples as they arrive, each block stamped on arrival.</summary>
    private sealed class Recording
    {
        private const int BlockLog = 1 << 16;
        private readonly float[] _samples = new float[Rate * 60 * 10];
        private readonly long[] _blockEnds = new long[BlockLog];
        private readonly long[] _blockArrivals = new long[BlockLog];
        private long _count;
        private long _blocks;

        public Recording(Stream stream)
        {
            var thread = new Thread(() => Read(stream)) { IsBackground = true, Priority = ThreadPriority.Highest };
            thread.Start();
        }

        public long Samples => Interlocked.Read(ref _count);

        /// <summary>
        /// The time sample index n was captured, on the stopwatch's clock: from the blocks that arrived
        /// from a second before it to a quarter after, the earliest start the recording can have had. Taken near the
        /// sample, so a block the recorder lost earlier cannot shift it.
        /// </summary>
        public long TimeOfSample(long n)
        {
            var blocks = Interlocked.Read(ref _blocks);
            var earliest = long.MaxValue;
            for (var b = Math.Max(0, blocks - BlockLog); b < blocks; b++)
            {
                var end = _blockEnds[b % BlockLog];
                if (end >= n - Rate && end <= n + (Rate / 4))
                {
                    earliest = Math.Min(earliest, _blockArrivals[b % BlockLog] - (long)(end * (double)Stopwatch.Frequency / Rate));
                }
            }
            return earliest + (long)(n * (double)Stopwatch.Frequency / Rate);
        }

        public bool WaitForQuiet(TimeSpan quiet, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            var needed = (long)(quiet.TotalSeconds * Rate);
            while (clock.Elapsed < limit)
            {
                var end = Samples;
                var start = Math.Max(0, end - needed);
                var loud = false;
                for (var i = start; i < end && !loud; i++)
                {
                    loud = MathF.Abs(_samples[i % _samples.Length]) > 1e-4f;
                }
                if (!loud && end - start >= needed)
                {
                    return true;
                }
                Thread.Sleep(10);
            }
            return false;
        }

        /// <summary>Runs of at least half a millisecond of silence between two sample indices: the stream ran dry there.</summary>
        public int Dropouts(long from, long to)
        {
            var runs = 0;
            var run = 0;
            for (var i = from; i < Math.Min(to, Samples); i++)
            {
                run = MathF.Abs(_samples[i % _samples.Length]) < 1e-6f ? run + 1 : 0;
                runs += run == Rate / 2000 ? 1 : 0;
            }
            return runs;
        }

        public long WaitForOnset(long from, float threshold, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            var at = from;
            while (clock.Elapsed < limit)
            {
                var end = Samples;
                for (; at < end; at++)
                {
                    if (MathF.Abs(_samples[at % _samples.Length]) > threshold)
                    {
                        return at;
                    }
                }
                Thread.Sleep(1);
            }
            return -1;
        }

        private void Read(Stream stream)
        {
            var bytes = new byte[4096];
            var pending = 0;
            while (true)
            {
                var read = stream.Read(bytes, pending, bytes.Length - pending);
                var arrived = Stopwatch.GetTimestamp();
                if (read <= 0)
                {
                    return;
                }
                pending += read;
                var whole = pending / 4;
                var floats = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole * 4));
                var count = _count;
                for (var i = 0; i < floats.Length; i++)
                {
                    _samples[(count + i) % _samples.Length] = floats[i];
                }
                count += floats.Length;
                var block = _blocks;
                _blockEnds[block % BlockLog] = count;
                _blockArrivals[block % BlockLog] = arrived;
                Interlocked.Exchange(ref _blocks, block + 1);
                Interlocked.Exchange(ref _count, count);
                var rest = pending - (whole * 4);
                Array.Copy(bytes, whole * 4, bytes, 0, rest);
                pending = rest;
            }
        }
    }

    /// <summary>Presses keys and moves the pointer through the X server's test extension.</summary>
    private sealed partial class XTest : IDisposable
    {
        private readonly nint _display;

        public XTest(string display)
        {
            _display = XOpenDisplay(display);
            if (_display == 0)
            {
                throw new InvalidOperationException($"cannot open X display {display}");
            }
        }

        public void MovePointer(int x, int y)
        {
            if (XTestFakeMotionEvent(_display, -1, x, y, 0) == 0)
            {
                throw new InvalidOperationException($"the X server refused to move the pointer to {x},{y}");
            }
            _ = XFlush(_display);
        }

        /// <summary>Sends the key to the server and returns the time just before it was sent.</summary>
        public long Key(string name, bool down)
        {
            var code = XKeysymToKeycode(_display, XStringToKeysym(name));
            var sent = Stopwatch.GetTimestamp();
            if (XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0) == 0)
            {
                throw new InvalidOperationException($"the X server refused the key {name}");
            }
            _ = XFlush(_display);
            return sent;
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(nint display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XStringToKeysym(string name);

        [LibraryImport("libX11.so.6")]
        private static partial byte XKeysymToKeycode(nint display, nuint keysym);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    }
}
