using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Benchmarks.SongBook;

/// <summary>
/// Bytes and time per frame of the song-book scene: idle, and while a three-note chord is held during a
/// recording (its bars growing, the marker running). The chord's own note events are made before the
/// measured frames; bars added to the beat grid as the staff grows are counted apart.
/// </summary>
public static class SongBookFrameBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder });
            for (var i = 0; i < 120; i++)
            {
                host.Step(Frame);
                host.Audio.Discard();
            }
            Measure(host, "idle", 3000);

            var song = host.Find<global::SongBook>()!;
            var grid = host.Find<GridLines>()!;
            host.Do(() => song.isRecording = true);
            host.Input.KeyDown(Key.A);
            host.Input.KeyDown(Key.D);
            host.Input.KeyDown(Key.G);
            for (var i = 0; i < 30; i++)
            {
                host.Step(Frame);
                host.Audio.Discard();
            }
            // The first seconds: the marker runs to the middle, no bar is added to the grid yet.
            var barsBefore = grid.Bars.Count;
            Measure(host, "chord held while recording, grid not growing", 180);
            Console.WriteLine($"  beat bars added meanwhile: {grid.Bars.Count - barsBefore}");
            for (var i = 0; i < 360; i++)
            {
                host.Step(Frame);
                host.Audio.Discard();
            }
            barsBefore = grid.Bars.Count;
            var bytes = Measure(host, "chord held while recording, staff growing", 1200);
            var added = grid.Bars.Count - barsBefore;
            Console.WriteLine($"  beat bars added meanwhile: {added}" + (added > 0 ? $", {bytes / (double)added:0} bytes per bar" : string.Empty));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static long Measure(HeadlessHost host, string what, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Runtime.RunFrame(Frame);
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Audio.Discard();
        Console.WriteLine($"song book, {what}: {bytes / (double)frames:0.###} bytes per frame, {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.#} us per frame ({frames} frames)");
        return bytes;
    }
}
