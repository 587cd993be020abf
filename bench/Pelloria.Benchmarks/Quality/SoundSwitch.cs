using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Midi;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// The sound button's tap in the song book: the frame that moves to the next sound, which puts a
/// synthesizer on that sound's font in the mixer. The first round reads and parses each font; later
/// rounds take them from the cache.
/// </summary>
public static class SoundSwitch
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 5;

    public static void Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder });
            host.Step(Frame);
            host.Step(Frame);
            var picker = host.Do(() => host.World.FindObjectsOfType<SoundPicker>().Single());
            var first = new List<double>();
            var later = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var _ in SongSounds.All)
                {
                    var watch = Stopwatch.StartNew();
                    host.Do(picker.Next);
                    host.Step(Frame);
                    (round == 0 ? first : later).Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            later.Sort();
            Console.WriteLine($"first round (each font read and parsed): {string.Join(", ", first.Select(ms => ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms");
            Figure.Print($"a later tap, the tap's frame, median of {later.Count}", later[later.Count / 2], "ms", 16.7);
            Figure.Print("a later tap, the tap's frame, slowest", later[^1], "ms", 16.7);
            Figure.Print("the first tap onto a sound, slowest", first.Max(), "ms", 16.7);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
