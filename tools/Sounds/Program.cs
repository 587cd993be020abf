/*
 * Runs in two stages: it loads each SoundFont the recipes need, then renders, levels, writes and
 * measures one sound at a time. The recipes look their fonts up by program number, so a missing
 * one ends the run with code 1 before any sound is written; bad usage gives 2 and success 0.
 */
using System.Globalization;
using MeltySynth;
using Pelloria.Tools.Levelling;
using Pelloria.Tools.Sounds;

// Writes the app's sounds into assets/sounds from the single-preset SoundFonts that tools/Sounds/make.sh
// extracts from the General MIDI SoundFont. Deterministic: the same SoundFonts give the same bytes.
// Usage: Sounds <folder with {program}.sf2> [output folder]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Sounds <folder of extracted {program}.sf2 files> [output folder]   (or run tools/Sounds/make.sh)");
    return 2;
}
var soundFonts = new Dictionary<int, SoundFont>();
foreach (var program in SoundRecipes.Programs)
{
    var path = Path.Combine(args[0], program.ToString(CultureInfo.InvariantCulture) + ".sf2");
    if (!File.Exists(path))
    {
        Console.Error.WriteLine($"{path} is missing: extract General MIDI program {program} with tools/SoundFontExtract first");
        return 1;
    }
    soundFonts[program] = new SoundFont(path);
}
var folder = args.Length > 1 ? args[1] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(folder);
// The process id keeps runs at the same time from sharing this file; each sound overwrites the
// last one's.
var scratch = Path.Combine(Path.GetTempPath(), $"pelloria-sound-{Environment.ProcessId}.wav");
foreach (var (name, raw, targetLufs) in SoundRecipes.All(soundFonts))
{
    var samples = SoundLevel.Level(raw, SoundRecipes.SampleRate, targetLufs, scratch);
    var path = Path.Combine(folder, name + ".wav");
    WavWriter.WriteMono16(path, samples, SoundRecipes.SampleRate);
    // Measures the finished 16-bit file rather than the samples in memory, so the printed figures
    // include rounding.
    var (lufs, peak) = Loudness.Measure(path, padToMeterBlock: true);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{path}: {samples.Length / (double)SoundRecipes.SampleRate:F2} s, {lufs:F1} LUFS, {peak:F1} dBTP"));
}
File.Delete(scratch);
return 0;

// Climbs from the program's own folder, not the working directory, to the nearest folder holding
// the solution file.
static string FindRepositoryRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
    {
        dir = dir.Parent;
    }
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository or pass the output folder.");
}
