using Pelloria.Midi;
using Pelloria.Tools.ShelfSongs;

// Writes the shelf of songs that come with the app, one Standard MIDI File per tune, named and titled
// after it, as the song book writes a child's own songs: type 1, 240 ticks a beat, notes on track 1 and
// channel 1 at velocity 100, at each tune's own tempo. The same list gives the same files.
//   dotnet run --project tools/ShelfSongs -- [output folder, default assets/Shelf]
const int TicksPerQuarter = 240;
const int Velocity = 100;
// Each note sounds for most of its length, so that a key struck again is heard (and followed) again.
const double Sounding = 0.9;
const int LowestKey = 60;
const int HighestKey = 84;

var folder = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "assets", "Shelf");
Directory.CreateDirectory(folder);
foreach (var tune in Shelf.Tunes)
{
    var writer = new SequenceWriter(TicksPerQuarter, 1, tune.BeatsPerMinute) { SequenceName = tune.Title };
    long tick = 0;
    foreach (var (note, beats) in tune.Parse())
    {
        var length = (long)Math.Round(beats * TicksPerQuarter);
        if (note >= 0)
        {
            if (note is < LowestKey or > HighestKey)
            {
                Console.Error.WriteLine($"'{tune.Title}' has a note ({note}) off the keyboard's keys.");
                return 1;
            }
            writer.AddNoteOn(1, tick, 1, note, Velocity, (long)Math.Round(length * Sounding));
        }
        tick += length;
    }
    var path = Path.Combine(folder, tune.Title + ".mid");
    if (!writer.WriteToFile(path, out var failure))
    {
        Console.Error.WriteLine($"Could not write '{path}': {failure?.Message}");
        return 1;
    }
    Console.WriteLine($"{path}: {writer.Events.Count} notes, {writer.ConvertTickToMilliseconds(tick) / 1000:0.0} s");
}
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
        {
            return dir.FullName;
        }
    }
    throw new InvalidOperationException("Run it inside the repository (a folder with Pelloria.sln above).");
}
