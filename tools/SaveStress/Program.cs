// Saves songs of varying sizes under a few titles as fast as it can, until it is killed. A kill test
// uses it to stop the process in the middle of saves. Each song is self-describing (see StressSong).
// Usage: SaveStress FOLDER [SEED]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveStress FOLDER [SEED]");
    return 2;
}
var folder = args[0];
var random = new Random(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : Environment.ProcessId);
string[] titles = ["Twinkle", "Lullaby", "Fanfare", "Scales"];
Directory.CreateDirectory(folder);
for (long saved = 0; ; saved++)
{
    var writer = Pelloria.Tools.SaveStress.StressSong.Build(random.Next(1000, 6000));
    var path = Path.Combine(folder, titles[saved % titles.Length] + ".mid");
    if (!writer.WriteToFile(path))
    {
        return 1;
    }
    Console.WriteLine(saved);
}
