using System.Diagnostics;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.SongBook;

/// <summary>
/// What keeping an unsaved take costs after each finished note: the main thread encodes the take so far
/// (time and bytes per note, by the take's length), and a worker writes it atomically to the data folder
/// (time per write). Takes of 100, 1 000 and 5 000 notes; a child's take is rarely over a few hundred.
/// </summary>
public static class TakeKeepBenchmark
{
    public static void Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-take-").FullName;
        try
        {
            foreach (var notes in (int[])[100, 1000, 5000])
            {
                Measure(folder, notes);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string folder, int notes)
    {
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < notes; i++)
        {
            writer.AddNoteOn(1, i * 120L, 1, 60 + (i % 25), 100, 100);
        }
        for (var i = 0; i < 20; i++)
        {
            _ = writer.Encode();
        }
        const int Runs = 200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        byte[] song = [];
        for (var i = 0; i < Runs; i++)
        {
            song = writer.Encode();
        }
        var encodeMs = clock.Elapsed.TotalMilliseconds / Runs;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Runs;

        var recovery = new TakeRecovery(folder);
        var writes = new List<double>();
        for (var i = 0; i < 50; i++)
        {
            clock.Restart();
            recovery.KeepNow(song);
            writes.Add(clock.Elapsed.TotalMilliseconds);
        }
        recovery.Forget();
        writes.Sort();
        Console.WriteLine($"take of {notes,5} notes ({song.Length,6} bytes): encode on the main thread {encodeMs:0.000} ms, {bytes,7} bytes allocated; atomic write on the worker median {writes[writes.Count / 2]:0.00} ms, max {writes[^1]:0.00} ms");
    }
}
