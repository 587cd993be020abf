using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// A 100 000-note song in the song book: reading the file and laying its bars on the roll (budget 100 ms),
/// then scrolling across it by hand and playing it with the staff moving under the marker (budget 4 ms
/// of CPU a frame, and only the bars in view made and drawn).
/// </summary>
public static class BigSong
{
    private const int Notes = 100_000;
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, "Big.mid");
            WriteSong(path);
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder });
            host.Step(Frame);
            host.Step(Frame);
            var roll = host.Find<Scroll>()!;
            var idleVertices = host.Runtime.DrawList.VertexCount;

            // One warm-up load on a small song so that the code is compiled before the timed one.
            host.Do(() => roll.DisplayLoadedNotes(MidiFileReader.TryLoad(path)!.GetEvents(0, 2000)));
            var watch = Stopwatch.StartNew();
            var readMs = 0.0;
            var shown = host.Do(() =>
            {
                var events = MidiFileReader.TryLoad(path)!.GetEvents(0, long.MaxValue);
                readMs = watch.Elapsed.TotalMilliseconds;
                roll.DisplayLoadedNotes(events);
                return roll.DisplayedNotes.Count;
            });
            watch.Stop();
            Console.WriteLine($"  reading the file: {readMs:0.0} ms, laying the bars: {watch.Elapsed.TotalMilliseconds - readMs:0.0} ms");
            Console.WriteLine($"{Notes} notes written, {shown} bars on the roll");
            Figure.Print($"{Notes}-note song read and laid on the roll", watch.Elapsed.TotalMilliseconds, "ms", 100);

            // By hand: the staff's whole width, one step a frame.
            var frameMs = new List<double>();
            var vertices = 0;
            var scroll = roll.scrollRect!;
            for (var i = 0; i < 600; i++)
            {
                var position = i / 599f;
                var started = Stopwatch.GetTimestamp();
                host.Do(() => scroll.horizontalNormalizedPosition = position);
                host.Runtime.RunFrame(Frame);
                frameMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                vertices = Math.Max(vertices, host.Runtime.DrawList.VertexCount);
            }
            frameMs.Sort();
            Figure.Print("scrolling it by hand: median frame", Figure.Percentile(frameMs, 0.5), "ms", 4);
            Figure.Print("scrolling it by hand: p99 frame", Figure.Percentile(frameMs, 0.99), "ms", 4);

            // Played: the marker runs at eight times the song's speed and the staff scrolls under it,
            // so bars keep coming into view on the right and leaving on the left.
            frameMs.Clear();
            var songMs = 0f;
            long bytes = 0;
            var made = 0;
            for (var i = 0; i < 3600; i++)
            {
                songMs += 8 * Frame * 1000f;
                var started = Stopwatch.GetTimestamp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Do(() => roll.UpdateCurrentTime(songMs));
                host.Runtime.RunFrame(Frame);
                if (i >= 600)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                frameMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                vertices = Math.Max(vertices, host.Runtime.DrawList.VertexCount);
                made = Math.Max(made, roll.FinishedBars.MadeCount);
            }
            frameMs.Sort();
            Console.WriteLine($"  played through {songMs / 1000f:0} s of the song; most bars in view at once: {made}, bars made for the view: {roll.FinishedBars.ViewsMade}");
            Figure.Print("playing it: median frame", Figure.Percentile(frameMs, 0.5), "ms", 4);
            Figure.Print("playing it: p99 frame", Figure.Percentile(frameMs, 0.99), "ms", 4);
            Figure.Print("playing it: bytes per frame after the first 600", bytes / 3000.0, "B", 0);
            Console.WriteLine($"  beat bars on the grid: {host.Find<GridLines>()!.Bars.Count} (ten minutes' worth are made ready when the song book opens)");
            Console.WriteLine($"  most vertices drawn in a frame: {vertices} (idle song book {idleVertices}; all bars would need {shown * 4} or more)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteSong(string path)
    {
        // A melody of notes 120 ms apart over the song book's keys: about 3 h 20 min of song.
        var writer = new SequenceWriter(240, 1, 120);
        var random = new Random(7);
        for (var i = 0; i < Notes; i++)
        {
            var tick = writer.ConvertMillisecondsToTick(i * 120.0);
            writer.AddNoteOn(1, tick, 1, 60 + random.Next(13), 90, writer.ConvertMillisecondsToTick(100));
        }
        if (!writer.WriteToFile(path))
        {
            throw new InvalidOperationException("The big song could not be written.");
        }
    }
}
