/*
 * Measures how long a key press takes to reach rendered sound, using a real audio device. Run
 * writes the chosen sound into a temporary data folder, starts the game on it and opens the audio
 * output on a probe wrapped around the game. Measure then presses and releases one key per trial
 * on the calling thread, while the device's callback renders through the probe and stamps the
 * first audible buffer. The two threads meet only in the probe's state, which must be armed before
 * each press.
 */
using System.Diagnostics;
using Pelloria.Desktop.Audio;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using SDL;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Key press to the sound device's callback that renders the note's first sample, through the real song
/// book and its synthesizer with the shipped piano, measured against one audio period. Each press comes
/// at a random point of a 60 Hz frame and waits for the previous note's release to die away.
/// Run with --trials N (default 100) and --sound ID (piano, music-box, marimba, flute; default piano),
/// the sound the song book keeps in its preferences.
/// </summary>
public static class KeyToSound
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = Array.IndexOf(args, "--trials");
        // A missing, unreadable or non-positive count falls back to 100.
        var trials = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0 ? n : 100;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        var soundAt = Array.IndexOf(args, "--sound");
        var sound = Pelloria.Midi.SongSounds.FromId(soundAt >= 0 && soundAt + 1 < args.Length ? args[soundAt + 1] : null);
        // Written before the runtime is created, so the song book finds the sound in its
        // preferences.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ \"ints\": { \"" + global::SongBook.SoundKey + "\": " + sound.Program + " } }");
        Console.WriteLine("Sound: " + sound.Label);
        var game = PelloriaApp.CreateRuntime(new HostOptions { DataDirectory = folder, StartScene = PelloriaApp.SongBookScene, SampleRate = 48000 });
        var probe = new KeyToSoundProbe(game);
        for (var i = 0; i < 30; i++)
        {
            probe.RunFrame(Frame);
        }
        // The output gets the probe, not the game, so that each buffer passes the probe's silence
        // check.
        var audio = AudioOutput.Open(probe, mute: false);
        try
        {
            if (audio is null)
            {
                Console.Error.WriteLine("No audio output could be opened.");
                return;
            }
            Measure(probe, audio, trials);
        }
        finally
        {
            // The output goes before the game, since its callback renders from the game.
            audio?.Dispose();
            SDL3.SDL_Quit();
            game.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(KeyToSoundProbe probe, AudioOutput audio, int trials)
    {
        var random = new Random(4321);
        var latencies = new List<double>(trials);
        var missed = 0;
        for (var i = 0; i < trials; i++)
        {
            WaitForSilence(probe);
            // 0 to 16 ms, about one 60 Hz frame; the fixed seed repeats the same delays each run.
            Thread.Sleep(random.Next(0, 17));
            probe.Arm();
            var pressed = Stopwatch.GetTimestamp();
            probe.Enqueue(InputEvent.KeyDown(Key.A));
            probe.RunFrame(Frame);
            var clock = Stopwatch.StartNew();
            // Polling speed does not affect the latency, because the end time is stamped on the
            // audio thread. After a second without sound the note counts as missed.
            while (probe.FirstSound == 0 && clock.ElapsedMilliseconds < 1000)
            {
                Thread.SpinWait(100);
            }
            if (probe.FirstSound == 0)
            {
                missed++;
            }
            else
            {
                latencies.Add(Stopwatch.GetElapsedTime(pressed, probe.FirstSound).TotalMilliseconds);
            }
            Frames(probe, 6);
            probe.Enqueue(InputEvent.KeyUp(Key.A));
            probe.RunFrame(Frame);
        }
        latencies.Sort();
        // For example, 480 frames at 48000 Hz are 10 ms, so a 12 ms median prints as 1.2 periods.
        var periodMs = audio.PeriodFrames * 1000.0 / Math.Max(1, audio.DeviceSampleRate);
        Console.WriteLine($"driver {audio.DriverName}, period {audio.PeriodFrames} frames = {periodMs:0.00} ms at {audio.DeviceSampleRate} Hz; {latencies.Count} notes, {missed} missed");
        var median = Figure.Percentile(latencies, 0.5);
        var p99 = Figure.Percentile(latencies, 0.99);
        Console.WriteLine($"key to first sound sample: median {median:0.00} ms, p99 {p99:0.00} ms, max {latencies[^1]:0.00} ms");
        Figure.Print("key to sound, median, in audio periods", median / periodMs, "periods", 1.0);
        Figure.Print("key to sound, p99, in audio periods", p99 / periodMs, "periods", 1.0);
        Figure.Print("missed notes", missed, "notes", 0);
    }

    /// <summary>
    /// The probe stamps any audible buffer, so a lingering release would pass for the new note. The
    /// wait ends after 5 s even if sound remains.
    /// </summary>
    private static void WaitForSilence(KeyToSoundProbe probe)
    {
        var clock = Stopwatch.StartNew();
        while (!probe.LastBufferSilent && clock.ElapsedMilliseconds < 5000)
        {
            Frames(probe, 1);
        }
        Frames(probe, 2);
    }

    private static void Frames(KeyToSoundProbe probe, int count)
    {
        for (var i = 0; i < count; i++)
        {
            probe.RunFrame(Frame);
            Thread.Sleep(16);
        }
    }
}
