using Pelloria.Tools.Sounds;

// Writes the interface sounds into assets/sounds (or the folder given). Deterministic: the same
// build writes the same bytes.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(folder);
foreach (var (name, samples) in SoundRecipes.All())
{
    var path = Path.Combine(folder, name + ".wav");
    WavWriter.WriteMono16(path, samples, SoundRecipes.SampleRate);
    Console.WriteLine($"{path}: {samples.Length} frames");
}

static string FindRepositoryRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
    {
        dir = dir.Parent;
    }
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository or pass the output folder.");
}
