/*
 * Measures the longest frame while a song loads through the song book's own buttons, in one
 * headless host. Run writes four MIDI files into a temporary folder, starts the host on that
 * folder and passes one file name after another to Load, which taps its way to the song and times
 * frames until the book stops loading. Tap, Centre and WriteSong also serve SongLoadWindow, which
 * needs the same songs and the same button positions.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Songs loaded through the song book as a child does (open, choose, Load), frames running at 60 a
/// second: the longest frame from the tap on Load until the song is on the roll, against a budget of
/// 50 ms, for songs up to the note limit and one whose every note lies off the keyboard.
/// </summary>
public static class SongLoadFrames
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            WriteSong(Path.Combine(folder, "Warm.mid"), 2_000, offKeyboard: false);
            WriteSong(Path.Combine(folder, "Long.mid"), 100_000, offKeyboard: false);
            WriteSong(Path.Combine(folder, "Longest.mid"), MidiFileReader.MaxNotes, offKeyboard: false);
            WriteSong(Path.Combine(folder, "Organ.mid"), 100_000, offKeyboard: true);
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder });
            host.Step(Frame);
            host.Step(Frame);
            Load(host, "Warm.mid"); // compiles the path before the timed loads
            foreach (var (name, what) in (ReadOnlySpan<(string, string)>)[("Long.mid", "100 000-note song"), ("Longest.mid", $"{MidiFileReader.MaxNotes}-note song (the limit)"), ("Organ.mid", "100 000 notes off the keyboard")])
            {
                var (longest, frames, total, bars) = Load(host, name);
                Console.WriteLine($"  {name}: {bars} bars on the roll after {frames} frames, {total:0} ms from the tap");
                Figure.Print($"loading a {what} through the song book: longest frame", longest, "ms", 50);
            }
        }
        finally
        {
            // The host is disposed on leaving the try block, so it is gone before its data folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Longest, int Frames, double Total, int Bars) Load(HeadlessHost host, string fileName)
    {
        Tap(host, SongBookPaths.OpenButton);
        Tap(host, SongBookPaths.SongRowTitle(fileName));
        var book = host.Find<global::SongBook>()!;
        var at = Centre(host, SongBookPaths.LoadButton);
        host.Input.PointerDown(1, at);
        host.Step(Frame);
        // No step follows the release here, unlike in Tap: the first timed frame below handles it,
        // so work done in the tap's own frame counts.
        host.Input.PointerUp(1, at);
        var longest = 0.0;
        var frames = 0;
        var total = Stopwatch.StartNew();
        do
        {
            var started = Stopwatch.GetTimestamp();
            host.Step(Frame);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            frames++;
            // The pause falls after the frame's measurement, so it adds to the total but not to
            // the longest frame.
            if (book.IsLoadingSong)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Frame)); // the rest of the frame, as a display would wait
            }
        }
        while (book.IsLoadingSong && total.Elapsed < TimeSpan.FromSeconds(60));
        // Reaching 60 s also ends here, without an error; the bar count then shows how much is on
        // the roll.
        return (longest, frames, total.Elapsed.TotalMilliseconds, host.Find<Scroll>()!.DisplayedNotes.Count);
    }

    internal static void Tap(HeadlessHost host, string path)
    {
        var at = Centre(host, path);
        host.Input.PointerDown(1, at);
        host.Step(Frame);
        host.Input.PointerUp(1, at);
        host.Step(Frame);
    }

    /// <summary>
    /// The path must name an object that exists at the time of the call, so the list is opened
    /// before a row is looked up.
    /// </summary>
    internal static Vector2 Centre(HeadlessHost host, string path)
    {
        var rt = (RectTransform)host.FindObject(path)!.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        // World y grows upwards and pointer y downwards: on a screen 1080 high, a centre at 1000
        // becomes 80.
        return new Vector2(centre.X, host.Options.ScreenHeight - centre.Y);
    }

    internal static void WriteSong(string path, int notes, bool offKeyboard)
    {
        var writer = new SequenceWriter(240, 1, 120);
        // The fixed seed gives the same notes on each run, so figures stay comparable.
        var random = new Random(11);
        for (var i = 0; i < notes; i++)
        {
            var tick = writer.ConvertMillisecondsToTick(i * 120.0);
            // On the keyboard means notes 60 to 84; off it, an even chance of 21 to 59 or 85 to
            // 107.
            var note = offKeyboard ? (random.Next(2) == 0 ? 21 + random.Next(39) : 85 + random.Next(23)) : 60 + random.Next(25);
            writer.AddNoteOn(1, tick, 1, note, 90, writer.ConvertMillisecondsToTick(100));
        }
        if (!writer.WriteToFile(path))
        {
            throw new InvalidOperationException("A song for the benchmark could not be written.");
        }
    }
}
