/*
 * Plays the part of a MIDI keyboard with a JACK client in this same process and times its notes
 * until the probe game sounds them. Run opens the audio output, the wake, the sender and the JACK
 * input, then calls Measure once for MIDI notes and once for computer keys. For a MIDI note the
 * main thread leaves a status byte in _request, Send takes it on JACK's thread and stamps the
 * time, and WaitFor drains the message into the game and runs the frame. The audio callback then
 * stamps the first sound, which Measure compares with the start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pelloria.Desktop.Audio;
using Pelloria.Desktop.Midi;
using Pelloria.Engine.Input;
using SDL;

namespace Pelloria.Benchmarks.Desktop;

/// <summary>
/// Time from a keyboard's note-on leaving a JACK client to the audio callback that renders the note's
/// first non-silent sample, through the desktop program's own path: the JACK backend's process-thread
/// read, the window-system wake, the drain at the frame's start, the frame, the sound device. The same
/// run measures a computer key taken at a frame's start, for comparison. Needs a running JACK server
/// (JACK_DEFAULT_SERVER names it). Run with --trials N (default 200).
/// </summary>
public static unsafe partial class MidiToSoundLatency
{
    /// <summary>
    /// JACK compares port types as strings, so this must stay exactly as it is for the port to be a
    /// MIDI port.
    /// </summary>
    private const string MidiType = "8 bit raw midi";

    /// <summary>
    /// Static, like the two fields below, because an unmanaged callback must be a static method and
    /// cannot capture anything.
    /// </summary>
    private static nint _port;
    /// <summary>
    /// The status byte Send should emit next, or 0 for none. It holds a single request, so a second
    /// one written before Send has run replaces the first.
    /// </summary>
    private static int _request;
    /// <summary>
    /// When Send last wrote an event, 0 if it has not since the trial began. Written on JACK's
    /// thread and read on the main one, hence the Interlocked calls.
    /// </summary>
    private static long _sentTimestamp;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TrialCount.TryRead(args, out var trials))
        {
            return;
        }
        var game = new LatencyProbeGame();
        using var audio = AudioOutput.Open(game, mute: false);
        var wake = MidiWake.Create();
        if (audio is null || wake is null)
        {
            Console.Error.WriteLine("No audio output could be opened.");
            SDL3.SDL_Quit();
            return;
        }
        var sender = jack_client_open("pelloria-bench-keys", 1, out _);
        using var input = JackMidiInput.TryOpen(wake.Signal);
        if (sender == 0 || input is null)
        {
            Console.Error.WriteLine("No JACK server: start one, e.g. JACK_NO_AUDIO_RESERVATION=1 jackd -n bench -d dummy -r 48000 -p 256 &, and set JACK_DEFAULT_SERVER=bench.");
            SDL3.SDL_Quit();
            return;
        }
        try
        {
            // The port must exist and the callback be set before activation, since JACK may call
            // Send, which uses _port, as soon as the client is active.
            _port = jack_port_register(sender, "out", MidiType, 0x2, 0);
            _ = jack_set_process_callback(sender, &Send, 0);
            _ = jack_activate(sender);
            // The condition is true at once, so this returns after the first wake, or goes on
            // after three seconds without one.
            WaitFor(wake, input, game, _ => true, 3000); // the keyboard connects
            // 0x90 is note-on and 0x80 note-off, both on the first MIDI channel. The delegates
            // only leave the request; the note goes out in JACK's next period.
            var midi = Measure(trials, isMidi: true, () => Volatile.Write(ref _request, 0x90), () => Volatile.Write(ref _request, 0x80), wake, input, game);
            // Keys go straight into the game's queue, without JACK or the wake.
            var keys = Measure(trials, isMidi: false, () => game.Enqueue(InputEvent.KeyDown(Key.A)), () => game.Enqueue(InputEvent.KeyUp(Key.A)), wake, input, game);
            var periodMs = audio.PeriodFrames * 1000.0 / Math.Max(1, audio.DeviceSampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Sound device {audio.DriverName}, period {audio.PeriodFrames} frames = {periodMs:0.00} ms at {audio.DeviceSampleRate} Hz; JACK period {jack_get_buffer_size(sender)} frames at {jack_get_sample_rate(sender)} Hz"));
            Report("MIDI note-on sent by a JACK client to first sound sample", midi, periodMs);
            Report("computer key taken at a frame's start to first sound sample", keys, periodMs);
        }
        finally
        {
            // Closing the sender first ends its process callbacks before the rest is taken down.
            // The audio output closes before SDL_Quit for the same reason of order.
            _ = jack_client_close(sender);
            input.Dispose();
            audio.Dispose();
            SDL3.SDL_Quit();
        }
    }

    // Runs trials the way the frame loop runs: a frame on every wake, and one every 16 ms besides.
    private static List<double> Measure(int trials, bool isMidi, Action press, Action release, MidiWake wake, IMidiBackend input, LatencyProbeGame game)
    {
        var random = new Random(1234);
        var latenciesMs = new List<double>(trials);
        for (var i = 0; i < trials; i++)
        {
            Thread.Sleep(random.Next(5, 22));
            // The previous release was stamped too, so without this reset its time could pass for
            // that of the new press.
            Interlocked.Exchange(ref _sentTimestamp, 0);
            var pressed = Stopwatch.GetTimestamp();
            press();
            if (!isMidi)
            {
                game.RunFrame(1f / 60f);
            }
            else
            {
                // Runs frames until one has taken the note; that same frame clears the first-sound
                // timestamp.
                WaitFor(wake, input, game, g => g.KeyHeld, 1000);
            }
            var clock = Stopwatch.StartNew();
            while (game.FirstSoundTimestamp == 0 && clock.ElapsedMilliseconds < 1000)
            {
                Thread.SpinWait(200);
            }
            // A MIDI note counts from the moment Send wrote it, so the wait for JACK's next period
            // is left out. A key counts from just before it was queued.
            var from = isMidi ? Interlocked.Read(ref _sentTimestamp) : pressed;
            // A trial lacking either time is dropped, so the list can be shorter than the number
            // of trials.
            if (game.FirstSoundTimestamp != 0 && from != 0)
            {
                latenciesMs.Add(Stopwatch.GetElapsedTime(from, game.FirstSoundTimestamp).TotalMilliseconds);
            }
            release();
            if (isMidi)
            {
                // The note must be seen as released before the next trial, as only a change from
                // up to down starts a new measurement.
                WaitFor(wake, input, game, g => !g.KeyHeld, 1000);
            }
            else
            {
                game.RunFrame(1f / 60f);
            }
        }
        // Report reads the percentiles and the maximum by position.
        latenciesMs.Sort();
        return latenciesMs;
    }

    private static void WaitFor(MidiWake wake, IMidiBackend input, LatencyProbeGame game, Func<LatencyProbeGame, bool> done, int timeoutMs)
    {
        var clock = Stopwatch.StartNew();
        // Frames run only when a wake arrives; the 16 ms limit on the wait just lets the loop look
        // at the clock again. On timeout it returns without telling the caller.
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            SDL_Event e;
            if (SDL3.SDL_WaitEventTimeout(&e, 16) && wake.IsWake(e))
            {
                wake.Taken();
                // Draining has to precede the frame: it only records the key state, and RunFrame
                // turns that into a note, which is why the condition is tested last.
                input.DrainInto(game);
                game.RunFrame(1f / 60f);
                if (done(game))
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Also gives the median in device periods: 8 ms with a period of 5.33 ms is 1.50. Expects an
    /// ascending list.
    /// </summary>
    private static void Report(string what, List<double> sorted, double periodMs)
    {
        if (sorted.Count == 0)
        {
            Console.WriteLine(what + ": no note was heard.");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} ({sorted.Count} notes): median {Percentile(sorted, 0.5):0.00} ms = {Percentile(sorted, 0.5) / periodMs:0.00} period, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms"));
    }

    /// <summary>
    /// Needs at least one value, which Report checks. Of three values, the median is index 1 and
    /// p99 is index 2.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];

    // The sending keyboard's process thread: a requested note goes out at the start of this period.
    [UnmanagedCallersOnly]
    private static int Send(uint frames, nint arg)
    {
        // JACK's port buffer is valid only for the current period, so it is fetched on each call,
        // and an output MIDI buffer must be cleared each time before events are written.
        var buffer = jack_port_get_buffer(_port, frames);
        jack_midi_clear_buffer(buffer);
        // Reading and clearing in one step sends each request once. If no space can be reserved
        // the request is lost and nothing is stamped.
        var status = Interlocked.Exchange(ref _request, 0);
        if (status != 0)
        {
            var data = jack_midi_event_reserve(buffer, 0, 3);
            if (data is not null)
            {
                data[0] = (byte)status;
                // Middle C, at velocity 100 for the note-on and 0 for the release.
                data[1] = 60;
                data[2] = status == 0x90 ? (byte)100 : (byte)0;
                Interlocked.Exchange(ref _sentTimestamp, Stopwatch.GetTimestamp());
            }
        }
        return 0;
    }

    [LibraryImport("libjack.so.0", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint jack_client_open(string name, uint options, out uint status);

    [LibraryImport("libjack.so.0")]
    private static partial int jack_client_close(nint client);

    [LibraryImport("libjack.so.0")]
    private static partial int jack_activate(nint client);

    [LibraryImport("libjack.so.0")]
    private static partial uint jack_get_buffer_size(nint client);

    [LibraryImport("libjack.so.0")]
    private static partial uint jack_get_sample_rate(nint client);

    /// <summary>
    /// The pointer type must agree with Send in parameters, return type and unmanaged calling
    /// convention.
    /// </summary>
    [LibraryImport("libjack.so.0")]
    private static partial int jack_set_process_callback(nint client, delegate* unmanaged<uint, nint, int> callback, nint arg);

    [LibraryImport("libjack.so.0", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint jack_port_register(nint client, string name, string type, nuint flags, nuint size);

    [LibraryImport("libjack.so.0")]
    private static partial void* jack_port_get_buffer(nint port, uint frames);

    [LibraryImport("libjack.so.0")]
    private static partial void jack_midi_clear_buffer(void* buffer);

    /// <summary>
    /// Returns null when the event does not fit, which Send tests before writing.
    /// </summary>
    [LibraryImport("libjack.so.0")]
    private static partial byte* jack_midi_event_reserve(void* buffer, uint time, nuint size);
}
