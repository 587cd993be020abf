using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Songs of the shapes that cost a load the most for their size, loaded through the song book as a
/// child does (open, choose, Load) at 60 frames a second: the longest frame from the tap until the
/// song is on the roll (budget 50 ms) and how far the process's memory rose (budget 300 MB), and what
/// the reader alone allocates for files of nothing but tempo changes, controllers or crowded
/// notes, as a multiple of the file's size.
/// </summary>
public static class WorstShapes
{
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        _ = args;
        ReaderAllocation();
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            var shapes = new (string Name, string What, byte[] Bytes)[]
            {
                ("Warm.mid", "warm-up", Chord(200)),
                ("Chord5k.mid", "a 5 000-note chord", Chord(5_000)),
                ("Chord20k.mid", "a 20 000-note chord", Chord(20_000)),
                ("Tracks.mid", $"{MidiFileReader.MaxTracks} one-note tracks (the limit)", OneNoteTracks(MidiFileReader.MaxTracks)),
                ("Tracks20k.mid", "20 000 one-note tracks (refused)", OneNoteTracks(20_000)),
                ("OneKey.mid", "100 000 notes on one key", OneKey(100_000, held: false)),
                ("Held.mid", "200 000 held notes on one key", OneKey(MidiFileReader.MaxNotes, held: true)),
                ("Rain.mid", "200 000 notes 0.5 ms apart over the 25 keys", Rain(MidiFileReader.MaxNotes)),
            };
            // A host of its own for each song, its list holding only the warm-up and that song: every row
            // is in view to be tapped.
            foreach (var (name, what, bytes) in shapes[1..])
            {
                var songs = Directory.CreateDirectory(Path.Combine(folder, Path.GetFileNameWithoutExtension(name))).FullName;
                File.WriteAllBytes(Path.Combine(songs, shapes[0].Name), shapes[0].Bytes);
                File.WriteAllBytes(Path.Combine(songs, name), bytes);
                using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = songs });
                host.Step(Frame);
                host.Step(Frame);
                Load(host, shapes[0].Name); // compiles the path before the timed load
                var (longest, total, bars, risenMb) = Load(host, name);
                var title = host.Find<global::SongBook>()!.songTitle?.text;
                Console.WriteLine($"  {name} ({bytes.Length} bytes): title \"{title}\", {bars} bars on the roll, {total:0} ms from the tap");
                Figure.Print($"loading {what} through the song book: longest frame", longest, "ms", 50);
                Figure.Print($"loading {what} through the song book: memory risen", risenMb, "MB", 300);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // What the reader allocates for a file, over the file's size; the budget is a small multiple. The
    // first read is shown beside it: it may also make the array the reader keeps to gather notes in.
    private static void ReaderAllocation()
    {
        var files = new (string What, byte[] Bytes)[]
        {
            // First, so that its first read shows the array kept for gathering notes being made.
            ("200 000 held notes on one key", OneKey(MidiFileReader.MaxNotes, held: true)),
            ("200 000 notes 0.5 ms apart over the 25 keys", Rain(MidiFileReader.MaxNotes)),
            ($"{MidiFileReader.MaxTracks} one-note tracks", OneNoteTracks(MidiFileReader.MaxTracks)),
            ("16 MiB of tempo changes", Tempos((int)MidiFileReader.MaxFileBytes)),
            ("64 tracks of controllers and one note each", Controllers(64, (int)MidiFileReader.MaxFileBytes)),
        };
        foreach (var (what, bytes) in files)
        {
            var first = GC.GetTotalAllocatedBytes(precise: true);
            _ = MidiFileReader.TryLoad(bytes, "warm-up");
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var reader = MidiFileReader.TryLoad(bytes, what);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Console.WriteLine($"  {what}: {bytes.Length} bytes, {(reader is null ? "refused" : $"read, {reader.Notes.Length} notes")}, {allocated / 1e6:0.0} MB allocated (the first time {(before - first) / 1e6:0.0} MB, {(before - first) / (double)bytes.Length:0.0}x)");
            Figure.Print($"reading {what}: bytes allocated per byte of file", allocated / (double)bytes.Length, "x", 8);
        }
    }

    private static (double Longest, double Total, int Bars, double RisenMb) Load(HeadlessHost host, string fileName)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var baseline = process.WorkingSet64;
        var peak = baseline;
        var linesBefore = host.Log.Lines.Count;
        Tap(host, SongBookPaths.OpenButton);
        Tap(host, SongBookPaths.SongRowTitle(fileName));
        var book = host.Find<global::SongBook>()!;
        var at = Centre(host, SongBookPaths.LoadButton);
        host.Input.PointerDown(1, at);
        host.Step(Frame);
        host.Input.PointerUp(1, at);
        var longest = 0.0;
        var total = Stopwatch.StartNew();
        var quietFrames = 0;
        do
        {
            var started = Stopwatch.GetTimestamp();
            host.Step(Frame);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            process.Refresh();
            peak = Math.Max(peak, process.WorkingSet64);
            quietFrames = book.IsLoadingSong ? 0 : quietFrames + 1;
            Thread.Sleep(TimeSpan.FromSeconds(Frame)); // the rest of the frame, as a display would wait
        }
        while (quietFrames < 30 && total.Elapsed < TimeSpan.FromSeconds(60)); // and half a second on the roll
        foreach (var line in host.Log.Lines.Skip(linesBefore).Where(l => l.Level != Pelloria.Engine.Diagnostics.LogLevel.Info).Take(3))
        {
            Console.WriteLine($"    {line.Level}: {line.Text}");
        }
        if (host.FindObject(SongBookPaths.NoticeOk)?.activeInHierarchy == true)
        {
            Tap(host, SongBookPaths.NoticeOk);
        }
        return (longest, total.Elapsed.TotalMilliseconds, host.Find<Scroll>()!.DisplayedNotes.Count, (peak - baseline) / 1e6);
    }

    private static void Tap(HeadlessHost host, string path)
    {
        var at = Centre(host, path);
        host.Input.PointerDown(1, at);
        host.Step(Frame);
        host.Input.PointerUp(1, at);
        host.Step(Frame);
    }

    private static Vector2 Centre(HeadlessHost host, string path)
    {
        var rt = (RectTransform)host.FindObject(path)!.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, host.Options.ScreenHeight - centre.Y);
    }

    private static byte[] Header(int format, int tracks, int division = 96) =>
        [.. "MThd"u8, 0, 0, 0, 6, 0, (byte)format, (byte)(tracks >> 8), (byte)tracks, (byte)(division >> 8), (byte)division];

    private static byte[] Track(List<byte> events)
    {
        events.AddRange([0, 0xFF, 0x2F, 0]);
        var n = events.Count;
        return [.. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }

    // Every note at tick 0 for one beat, on the keyboard's 25 keys in turn, as running status.
    private static byte[] Chord(int notes)
    {
        var events = new List<byte> { 0, 0x90, 60, 100 };
        for (var i = 1; i < notes; i++)
        {
            events.AddRange([0, (byte)(60 + (i % 25)), 100]);
        }
        events.AddRange([0x60, 60, 0]);
        for (var i = 1; i < notes; i++)
        {
            events.AddRange([0, (byte)(60 + (i % 25)), 0]);
        }
        return [.. Header(0, 1), .. Track(events)];
    }

    private static byte[] OneNoteTracks(int tracks)
    {
        var bytes = new List<byte>(Header(1, tracks));
        for (var t = 0; t < tracks; t++)
        {
            bytes.AddRange(Track([0, 0x90, (byte)(60 + (t % 25)), 100, 0x60, 0x80, (byte)(60 + (t % 25)), 0]));
        }
        return [.. bytes];
    }

    // Middle C again and again: each a tick long, or all held at once and let go at the end.
    private static byte[] OneKey(int notes, bool held)
    {
        var events = new List<byte> { 0, 0x90, 60, 100 };
        for (var i = 1; i < notes; i++)
        {
            events.AddRange(held ? [1, 60, 100] : [1, 60, 0, 0, 60, 100]);
        }
        events.AddRange([1, 60, 0]);
        if (held)
        {
            for (var i = 1; i < notes; i++)
            {
                events.AddRange([0, 60, 0]);
            }
        }
        return [.. Header(0, 1), .. Track(events)];
    }

    // A note a tick long on each key in turn, a tick apart (960 ticks a quarter: half a millisecond):
    // no two overlap, but a key's notes lie only 13 ms apart and thousands crowd the view.
    private static byte[] Rain(int notes)
    {
        var events = new List<byte>(notes * 6);
        for (var i = 0; i < notes; i++)
        {
            var key = (byte)(60 + (i % 25));
            events.AddRange([0, 0x90, key, 100, 1, 0x80, key, 0]);
        }
        return [.. Header(0, 1, 960), .. Track(events)];
    }

    private static byte[] Tempos(int size)
    {
        var events = new List<byte>(size);
        for (var i = 0; events.Count + 7 < size - 32; i++)
        {
            var tempo = 400_000 + (i % 200_000);
            events.AddRange([1, 0xFF, 0x51, 3, (byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo]);
        }
        events.AddRange([0, 0x90, 60, 100, 0x60, 0x80, 60, 0]);
        return [.. Header(0, 1), .. Track(events)];
    }

    private static byte[] Controllers(int tracks, int size)
    {
        var bytes = new List<byte>(size);
        bytes.AddRange(Header(1, tracks));
        var perTrack = (size / tracks) - 32;
        for (var t = 0; t < tracks; t++)
        {
            var events = new List<byte>(perTrack + 16) { 0, 0x90, (byte)(60 + (t % 25)), 100, 0x60, 0x80, (byte)(60 + (t % 25)), 0, 0, 0xB0, 7, 100 };
            while (events.Count + 3 < perTrack)
            {
                events.AddRange([0, 7, (byte)(events.Count % 128)]);
            }
            bytes.AddRange(Track(events));
        }
        return [.. bytes];
    }
}
