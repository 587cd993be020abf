/*
 * Cuts one preset out of a SoundFont: the input bytes are parsed, reduced to the given bank and
 * program, serialised and saved. Exit code 2 means missing arguments, 1 a reported failure.
 */
using System.Globalization;
using Pelloria.Tools.SoundFontExtract;

// Usage: SoundFontExtract <input.sf2> <output.sf2> [bank] [program]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: SoundFontExtract <input.sf2> <output.sf2> [bank=0] [program=0]");
    return 2;
}
var bank = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
var program = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
try
{
    var source = SoundFontReader.Read(File.ReadAllBytes(args[0]));
    var extracted = PresetExtractor.Extract(source, bank, program);
    // Built fully in memory before the output is opened, so a failed extraction leaves an existing
    // file alone.
    var bytes = SoundFontWriter.Write(extracted);
    File.WriteAllBytes(args[1], bytes);
    Console.WriteLine(
        $"{args[1]}: bank {bank} program {program}, {extracted.Instruments.Count - 1} instruments, {extracted.SampleHeaders.Count - 1} samples, {bytes.Length} bytes");
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
