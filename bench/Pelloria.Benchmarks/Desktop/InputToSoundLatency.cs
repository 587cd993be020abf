/*
 * Times simulated key presses against a real audio device. Run opens the output on a
 * LatencyProbeGame, and Measure presses and releases a key on the calling thread while the audio
 * callback renders the game's sound. The two threads meet in the game's first-sound timestamp: a
 * frame that starts a note sets it to 0, the callback fills it in, and Measure spins until it is
 * set.
 */
using System.Diagnostics;
using System.Globalization;
using Pelloria.Desktop.Audio;
using Pelloria.Engine.Input;
using SDL;

namespace Pelloria.Benchmarks.Desktop;

/// <summary>
/// Time from a key event taken from the queue (the start of a frame) to the audio callback that renders
/// the note's first non-silent sample, through the desktop program's real sound device path. Run with
/// --trials N (default 200).
/// </summary>
public static class InputToSoundLatency
{
    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TrialCount.TryRead(args, out var trials))
        {
            return;
        }
        var game = new LatencyProbeGame();
        using var audio = AudioOutput.Open(game, mute: false);
        if (audio is null)
        {
            Console.Error.WriteLine("No audio output could be opened.");
            SDL3.SDL_Quit();
            return;
        }
        try
        {
            Measure(game, audio, trials);
        }
        finally
        {
            // Disposed here so that the device closes before SDL shuts down; the using declaration
            // alone would dispose only as the method ends, after SDL_Quit.
            audio.Dispose();
            SDL3.SDL_Quit();
        }
    }

    private static void Measure(LatencyProbeGame game, AudioOutput audio, int trials)
    {
        // The fixed seed gives each run the same sequence of pauses, 5 to 21 ms, as the upper
        // bound is exclusive.
        var random = new Random(1234);
        var latenciesMs = new List<double>(trials);
        var missed = 0;
        for (var i = 0; i < trials; i++)
        {
            // Events arrive at any point within a frame.
            Thread.Sleep(random.Next(5, 22));
            var taken = Stopwatch.GetTimestamp();
            game.Enqueue(InputEvent.KeyDown(Key.A));
            game.RunFrame(1f / 60f);
            var clock = Stopwatch.StartNew();
            // Gives up after one second and counts the note as missed. The callback takes the
            // timestamp itself, so the polling adds nothing to the result.
            while (game.FirstSoundTimestamp == 0 && clock.ElapsedMilliseconds < 1000)
            {
                Thread.SpinWait(200);
            }
            var sounded = game.FirstSoundTimestamp;
            if (sounded == 0)
            {
                missed++;
            }
            else
            {
                latenciesMs.Add(Stopwatch.GetElapsedTime(taken, sounded).TotalMilliseconds);
            }
            // The release needs its own frame: the timestamp is cleared only when a key goes from
            // up to down.
            game.Enqueue(InputEvent.KeyUp(Key.A));
            game.RunFrame(1f / 60f);
        }
        latenciesMs.Sort();
        // For example, 256 frames at 48000 Hz are 5.33 ms. The Max avoids dividing by a rate of 0.
        var periodMs = audio.PeriodFrames * 1000.0 / Math.Max(1, audio.DeviceSampleRate);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Input to first sound sample (driver {audio.DriverName}, period {audio.PeriodFrames} frames = {periodMs:0.00} ms at {audio.DeviceSampleRate} Hz, {latenciesMs.Count} notes, {missed} missed):"));
        if (latenciesMs.Count == 0)
        {
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median {Percentile(latenciesMs, 0.5):0.00} ms, p99 {Percentile(latenciesMs, 0.99):0.00} ms, max {latenciesMs[^1]:0.00} ms; the device buffer adds about one period more before the speaker."));
    }

    /// <summary>
    /// Nearest rank in an ascending, non-empty list: of 200 values the median is index 99 and p99
    /// is index 197.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
