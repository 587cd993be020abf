using System.Diagnostics;
using System.Globalization;
using Pelloria.Benchmarks.Midi;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The first "Save sound" of a fresh process: each song is written to a WAV file by a new process that has
/// rendered nothing before (the export's own path: the file read, the SoundFont read, every block
/// rendered and written), timed from inside that process, against fluidsynth's whole run writing the
/// same song with the same SoundFont at the same rate. Songs the engine was never tuned on, besides the
/// dense one. Each song three times on every core and three times pinned to one core, interleaved with
/// fluidsynth's runs; the figure is the median ratio with its range. Goal: at most 0.5.
/// With `--published DIR` (a folder from `dotnet publish src/Pelloria.Desktop -r linux-x64
/// -p:PublishReadyToRun=true`, or an unpacked archive) the render process runs on that folder's
/// assemblies, compiled ahead as a family's copy is; otherwise on the benchmark's own build.
/// </summary>
public static class ColdRender
{
    private const int Runs = 3;
    public const string ChildName = "quality-render-cold-child";

    /// <summary>The assemblies of ours (and their libraries) that a published folder holds compiled ahead.</summary>
    private static readonly string[] PublishedAssemblies = ["Pelloria.Midi.dll", "Pelloria.Engine.dll", "MeltySynth.dll", "NAudio.Midi.dll", "NAudio.Core.dll"];

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = Array.IndexOf(args, "--published");
        var published = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        args = at >= 0 ? [.. args[..at], .. args[Math.Min(at + 2, args.Length)..]] : args;
        var soundFont = args.Length > 0 ? args[0] : Path.Combine(Pelloria.Engine.Content.ResourceRegistry.DefaultAssetsRoot(), "soundfonts", "Piano.sf2");
        var fluidsynth = FluidsynthRender.Find();
        if (fluidsynth is null)
        {
            Console.WriteLine("fluidsynth is not installed (apt-get install fluidsynth); no comparison.");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            var benchmark = published is null ? Path.Combine(AppContext.BaseDirectory, "Pelloria.Benchmarks.dll") : WithPublished(published, folder);
            Console.WriteLine(published is null ? "render process: the benchmark's own build" : "render process: the assemblies published in " + published);
            var songs = new (string Name, SequenceWriter Song)[]
            {
                ("held-out waltz (arpeggios in three over a bass, 2 min)", Waltz(TimeSpan.FromMinutes(2))),
                ("held-out two hands (eighth notes over walking quarter notes, pedal-long, 2 min)", TwoHands(TimeSpan.FromMinutes(2))),
                ("dense song (4-note chords every 125 ms, 2 min)", RenderSpeed.DenseSong(TimeSpan.FromMinutes(2))),
            };
            var lastCore = (Environment.ProcessorCount - 1).ToString(CultureInfo.InvariantCulture);
            foreach (var (name, song) in songs)
            {
                var path = Path.Combine(folder, "song.mid");
                song.WriteToFile(path);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {song.Events.Count} notes"));
                foreach (var oneCore in new[] { false, true })
                {
                    var ratios = new List<double>();
                    var oursSeconds = new List<double>();
                    var theirsSeconds = new List<double>();
                    for (var run = 0; run < Runs; run++)
                    {
                        oursSeconds.Add(Ours(benchmark, path, soundFont, Path.Combine(folder, "ours.wav"), oneCore ? lastCore : null));
                        theirsSeconds.Add(Theirs(fluidsynth, soundFont, path, folder, oneCore ? lastCore : null));
                        ratios.Add(oursSeconds[^1] / theirsSeconds[^1]);
                    }
                    ratios.Sort();
                    oursSeconds.Sort();
                    theirsSeconds.Sort();
                    var where = oneCore ? "one core" : "all cores";
                    Figure.Print(string.Create(CultureInfo.InvariantCulture,
                        $"  first render of a fresh process, ours / fluidsynth, {where} (range {ratios[0]:0.00}-{ratios[^1]:0.00}; median {oursSeconds[Runs / 2]:0.00} s / {theirsSeconds[Runs / 2]:0.00} s; load {LoadAverage()})"),
                        Figure.Percentile(ratios, 0.5), "x", 0.5);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The child: writes one song as the export does and prints the seconds it took.</summary>
    public static void Child(string[] args)
    {
        var (song, soundFont, output) = (args[0], args[1], args[2]);
        var watch = Stopwatch.StartNew();
        var reader = MidiFileReader.TryLoad(song) ?? throw new InvalidDataException("The song could not be read: " + song);
        var schedule = SongSchedule.FromReader(reader, SongWaveWriter.SampleRate, "song");
        using (var stream = File.Create(output))
        {
            SongWaveWriter.Write(stream, schedule, soundFont);
        }
        Console.WriteLine(watch.Elapsed.TotalSeconds.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>A copy of the benchmark's folder with the published folder's assemblies in place of its own.</summary>
    private static string WithPublished(string published, string folder)
    {
        var copy = Path.Combine(folder, "published-child");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
        foreach (var name in PublishedAssemblies)
        {
            var source = Path.Combine(published, name);
            if (!File.Exists(source))
            {
                throw new FileNotFoundException("The published folder holds no " + name + ".", source);
            }
            File.Copy(source, Path.Combine(copy, name), overwrite: true);
        }
        return Path.Combine(copy, "Pelloria.Benchmarks.dll");
    }

    private static double Ours(string benchmark, string song, string soundFont, string output, string? core)
    {
        string[] command = core is null ? ["dotnet", benchmark] : ["taskset", "-c", core, "dotnet", benchmark];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1).Concat([ChildName, song, soundFont, output]))
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 && double.TryParse(text.Trim().Split('\n')[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            ? seconds
            : throw new InvalidOperationException($"The render process failed ({process.ExitCode}): {errors}");
    }

    private static double Theirs(string fluidsynth, string soundFont, string song, string folder, string? core)
    {
        if (core is null)
        {
            return FluidsynthRender.Time(fluidsynth, soundFont, song, SongWaveWriter.SampleRate, folder);
        }
        // Pinned as ours is: the whole run on that one core.
        var self = Process.GetCurrentProcess();
        var all = self.ProcessorAffinity;
        self.ProcessorAffinity = 1 << int.Parse(core, CultureInfo.InvariantCulture);
        try
        {
            return FluidsynthRender.Time(fluidsynth, soundFont, song, SongWaveWriter.SampleRate, folder);
        }
        finally
        {
            self.ProcessorAffinity = all;
        }
    }

    internal static SequenceWriter Waltz(TimeSpan length)
    {
        var writer = new SequenceWriter(480, 1, 132);
        var random = new Random(90210);
        int[] roots = [48, 53, 55, 50, 52, 57];
        var beatMs = 60_000.0 / 132;
        var bar = 0;
        for (double ms = 0; ms < length.TotalMilliseconds; ms += 3 * beatMs, bar++)
        {
            var root = roots[random.Next(roots.Length)];
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms), 1, root - 12, 80, writer.ConvertMillisecondsToTick(3 * beatMs));
            for (var step = 0; step < 6; step++)
            {
                var note = root + 12 + (new[] { 0, 4, 7, 12, 7, 4 }[step]) + (bar % 4 == 3 ? 2 : 0);
                var at = ms + (step * beatMs / 2);
                writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(at), 1, note, 55 + random.Next(40), writer.ConvertMillisecondsToTick(beatMs * (1 + random.Next(3))));
            }
        }
        return writer;
    }

    internal static SequenceWriter TwoHands(TimeSpan length)
    {
        var writer = new SequenceWriter(96, 1, 100);
        var random = new Random(4242);
        var beatMs = 60_000.0 / 100;
        var bass = 43;
        var tune = 67;
        for (double ms = 0; ms < length.TotalMilliseconds; ms += beatMs)
        {
            bass = Math.Clamp(bass + random.Next(-3, 4), 36, 55);
            writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms), 1, bass, 75, writer.ConvertMillisecondsToTick(beatMs * 2.5));
            for (var half = 0; half < 2; half++)
            {
                tune = Math.Clamp(tune + random.Next(-4, 5), 60, 84);
                writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(ms + (half * beatMs / 2)), 1, tune, 60 + random.Next(50), writer.ConvertMillisecondsToTick(beatMs * (0.4 + random.NextDouble())));
            }
        }
        return writer;
    }

    private static string LoadAverage() => string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
}
