/*
 * Takes each selected page from text to a levelled Ogg clip and a matching alignment file, then
 * prints totals. PageBuilder narrates the page, Loudness levels the raw wave, OggEncoder
 * compresses it, and AlignmentWriter stores the words with their times. Pages run one after
 * another and share a narrator and a scratch folder, which is removed even when a page fails. Bad
 * arguments give exit code 2 and a full run gives 0.
 */
using System.Globalization;
using Pelloria.Tools.Levelling;
using Pelloria.Tools.StoryBuilder;

// Builds the narration clips (assets/VO/Page{n}.ogg) and alignment files (assets/Story/Alignment/Page{n}.json)
// from story.txt. Only this tool needs festival, ffmpeg and oggenc; the app reads the files it writes.
BuilderOptions options;
try
{
    options = BuilderOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BuilderOptions.Usage);
    return 2;
}

var root = FindRepositoryRoot();
// Path.Combine drops the root when the option is an absolute path, so such a path is used as
// given.
var story = Path.Combine(root, options.Story);
var voFolder = Path.Combine(root, options.Assets, "VO");
var alignmentFolder = Path.Combine(root, options.Assets, "Story", "Alignment");
Directory.CreateDirectory(voFolder);
Directory.CreateDirectory(alignmentFolder);
if (options.WavFolder is not null)
{
    Directory.CreateDirectory(Path.Combine(root, options.WavFolder));
}

var pages = StoryParser.Parse(File.ReadAllText(story));
var narrator = new FestivalNarrator(options.Voice);
var builder = new PageBuilder(narrator, options.Pauses, options.Voice.Semitones);
double totalSeconds = 0;
var totalWords = 0;
long totalBytes = 0;

// A folder of this run's own: two builds at once (another checkout, a trial of other settings) must not
// level each other's pages.
var scratch = Directory.CreateTempSubdirectory("storybuilder-pages-");
try
{
    foreach (var page in pages)
    {
        // No page list means the whole story. A skipped page keeps its existing files and is left
        // out of the totals.
        if (options.Pages is not null && !options.Pages.Contains(page.Number))
        {
            continue;
        }
        var narration = builder.Build(page);
        var wav = options.WavFolder is null
            ? Path.Combine(scratch.FullName, $"Page{page.Number}.wav")
            : Path.Combine(root, options.WavFolder, $"Page{page.Number}.wav");
        var ogg = Path.Combine(voFolder, $"Page{page.Number}.ogg");
        var raw = Path.Combine(scratch.FullName, $"Page{page.Number}.raw.wav");
        WavWriter.Write(raw, narration.Samples, narrator.SampleRate);
        var gain = Loudness.Master(raw, wav, options.Loudness, options.PeakCeiling);
        File.Delete(raw);
        // The page number serves as the stream serial, so rebuilding a page does not change it.
        OggEncoder.Encode(wav, ogg, options.Quality, page.Number);
        // Measured on the finished Ogg rather than the wave, so the printed figures include what
        // lossy encoding changed.
        var (lufs, truePeak) = Loudness.Measure(ogg);
        if (options.WavFolder is null)
        {
            File.Delete(wav);
        }
        AlignmentWriter.Write(Path.Combine(alignmentFolder, $"Page{page.Number}.json"), narration.Transcript, narration.Words);

        // The length counts the pauses too: 48000 samples at 16000 Hz give 3 s.
        var seconds = narration.Samples.Length / (double)narrator.SampleRate;
        var bytes = new FileInfo(ogg).Length;
        totalSeconds += seconds;
        totalWords += narration.Words.Count;
        totalBytes += bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Page {page.Number,2}: {seconds,6:F2} s, {narration.Words.Count,3} words, {bytes / 1024.0,6:F1} KiB, gain {gain:+0.0;-0.0} dB -> {lufs:F1} LUFS, {truePeak:F1} dBTP"));
    }
}
finally
{
    scratch.Delete(recursive: true);
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Total: {totalSeconds:F1} s, {totalWords} words, {totalBytes / 1024.0:F0} KiB of Ogg, {narrator.SampleRate} Hz"));
return 0;

// Climbs from the working directory to the nearest folder holding Pelloria.sln, so the tool can
// start in any subfolder. Without one, paths resolve against the working directory.
static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
        {
            return dir.FullName;
        }
    }
    return Directory.GetCurrentDirectory();
}
