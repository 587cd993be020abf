/*
 * Extracts the preset at a given bank and program from a SoundFont and writes it as a SoundFont of
 * its own. With --even-keys, PianoEvening then alters the extracted data in place, and its before
 * and after measurements are printed. The exit code is 0 on success, 1 on a file or data error and
 * 2 when a path is missing.
 */
using System.Globalization;
using Pelloria.Tools.SoundFontExtract;

// Usage: SoundFontExtract <input.sf2> <output.sf2> [bank] [program] [--even-keys]
var evenKeys = args.Contains("--even-keys");
// Dropped wherever it stands, so that the positions of the other arguments hold.
args = [.. args.Where(a => a != "--even-keys")];
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: SoundFontExtract <input.sf2> <output.sf2> [bank=0] [program=0] [--even-keys]");
    return 2;
}
var bank = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
var program = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
try
{
    var source = SoundFontReader.Read(File.ReadAllBytes(args[0]));
    var extracted = PresetExtractor.Extract(source, bank, program);
    var bytes = SoundFontWriter.Write(extracted);
    if (evenKeys)
    {
        var (before, after, quieter, deepest, centsBefore, centsAfter) = PianoEvening.Run(extracted);
        // Run rescaled the samples inside extracted, so the bytes made earlier no longer match it.
        bytes = SoundFontWriter.Write(extracted);
        // Measurements are indexed from key 21, so middle C is at 39.
        const int middleC = 60 - KeyLevels.LowestKey;
        foreach (var (name, level) in new (string, Func<KeySound, double>)[] { ("mixed into one", s => s.MixedDb), ("left", s => s.LeftDb), ("right", s => s.RightDb) })
        {
            var (wasDb, wasKey) = KeyLevels.WidestStep(before, level);
            var (nowDb, nowKey) = KeyLevels.WidestStep(after, level);
            Console.WriteLine(
                $"Keys evened, {name}: widest step between neighbouring keys {nowDb:0.00} dB ({nowKey}-{nowKey + 1}), " +
                $"was {wasDb:0.00} dB ({wasKey}-{wasKey + 1}); middle C {level(after[middleC]):0.00} dB, was {level(before[middleC]):0.00} dB");
        }
        Console.WriteLine(
            $"The 25 keys {quieter:0.000} dB quieter on the whole, a gain of {Math.Pow(10, quieter / 20):0.0000} gives it back; samples scaled down by 0 to {deepest:0.0} dB");
        // Compares by size but keeps the sign: of -7 and 5 it gives -7.
        static double Furthest(double[] cents) => cents.Where(c => !double.IsNaN(c)).MaxBy(Math.Abs);
        Console.WriteLine(
            $"Keys {KeyPitch.LowestReadable}-{KeyPitch.HighestReadable} tuned: furthest from equal temperament {Furthest(centsAfter):+0.0;-0.0} cents, was {Furthest(centsBefore):+0.0;-0.0}");
    }
    // Written last, so a failure while reading or evening leaves an existing output untouched.
    File.WriteAllBytes(args[1], bytes);
    // Less one, as each list keeps its terminal record.
    Console.WriteLine(
        $"{args[1]}: bank {bank} program {program}, {extracted.Instruments.Count - 1} instruments, {extracted.SampleHeaders.Count - 1} samples, {bytes.Length} bytes");
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
