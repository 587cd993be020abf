using System.Globalization;
using System.Text.Json;

namespace Pelloria.Tests.Content;

/// <summary>
/// An outside check of the narration's word times: a speech recogniser that knows nothing of how the clips
/// were made (pocketsphinx, Debian: pocketsphinx pocketsphinx-en-us) aligns each page's words to its clip,
/// and the shipped starts must agree with it, and the shipped ends must not run on into its pauses.
/// </summary>
public sealed class ForcedAlignmentTests
{

    // Words of the book the recogniser's dictionary lacks, in its phone set.
    internal static readonly string[] ExtraPronunciations =
    [
        "tum T AH M", "fen's F EH N Z", "plip P L IH P", "splish S P L IH SH", "chirped CH ER P T",
        "hummed HH AH M D", "croaked K R OW K T",
    ];

    private static readonly string Assets = Path.Combine(StoryAssets.Root, "assets");

    // 50 ms, and the width of a float's rounding: both times are whole 5 ms steps.
    private const double CloseSeconds = 0.05 + 1e-9;

    public static TheoryData<int> Pages() => [.. Enumerable.Range(1, 24)];

    [PocketsphinxTheory]
    [MemberData(nameof(Pages))]
    public void Recogniser_finds_each_word_where_the_alignment_file_says_it_starts(int page)
    {
        var words = ReadWords(page);
        var heard = Align(page, words);

        var spoken = heard.Where(h => h.Word != "<sil>").ToList();
        var expected = words.SelectMany(w => Parts(w.Text).Select((part, i) => (Part: part, Word: w, First: i == 0))).ToList();
        Assert.Equal(expected.Select(e => e.Part), spoken.Select(s => s.Word));

        var differences = StartDifferences(expected, spoken);
        var median = differences[differences.Count / 2];
        Assert.True(median <= CloseSeconds,
            $"page {page}: the shipped starts are {median * 1000:F0} ms from the recogniser's (median; worst {differences[^1] * 1000:F0} ms)");

        // Where the recogniser hears a real pause, the word before it has ended: the band rests.
        for (var i = 1; i + 1 < heard.Count; i++)
        {
            if (heard[i].Word != "<sil>" || heard[i].End - heard[i].Start < 0.25 || heard[i - 1].Word == "<sil>")
            {
                continue;
            }
            var before = heard.Take(i).Count(h => h.Word != "<sil>") - 1;
            var owner = expected[before].Word;
            Assert.True(owner.End <= heard[i].Start + 0.1,
                $"page {page}: '{owner.Text}' stays marked until {owner.End:F2} s through the pause {heard[i].Start:F2}-{heard[i].End:F2} s");
        }
    }

    // A page's few oddly spoken words ("Plip!") may miss; across the book, nearly every word must not.
    [PocketsphinxFact]
    public void Recogniser_finds_nearly_every_word_of_the_book_within_50_ms_of_its_shipped_start()
    {
        var differences = new List<double>();
        foreach (var page in Enumerable.Range(1, 24))
        {
            var words = ReadWords(page);
            var spoken = Align(page, words).Where(h => h.Word != "<sil>").ToList();
            var expected = words.SelectMany(w => Parts(w.Text).Select((part, i) => (Part: part, Word: w, First: i == 0))).ToList();
            Assert.Equal(expected.Select(e => e.Part), spoken.Select(s => s.Word));
            differences.AddRange(StartDifferences(expected, spoken));
        }
        var within = differences.Count(d => d <= CloseSeconds) / (double)differences.Count;
        Assert.True(within >= 0.95,
            $"{within * 100:F1} % of {differences.Count} word starts are within 50 ms of the recogniser's (95 % needed)");
    }

    private static List<double> StartDifferences(
        List<(string Part, (string Text, double Start, double End) Word, bool First)> expected,
        List<(string Word, double Start, double End)> spoken) =>
        expected.Zip(spoken).Where(p => p.First.First)
            .Select(p => Math.Abs(p.First.Word.Start - p.Second.Start)).Order().ToList();

    internal static List<string> Parts(string word) =>
        word.ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static List<(string Word, double Start, double End)> Align(int page, List<(string Text, double Start, double End)> words)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-align-");
        try
        {
            var utterance = $"page{page}";
            File.WriteAllBytes(Path.Combine(folder.FullName, utterance + ".raw"), RecogniserAudio.Raw(RecogniserAudio.Decode16k(Path.Combine(Assets, "VO", $"Page{page}.ogg"))));
            File.WriteAllText(Path.Combine(folder.FullName, "ctl"), utterance + "\n");
            File.WriteAllText(Path.Combine(folder.FullName, "page.gram"),
                "#JSGF V1.0;\ngrammar page;\npublic <page> = " + string.Join(' ', words.SelectMany(w => Parts(w.Text))) + " ;\n");
            var dictionary = Path.Combine(folder.FullName, "dict");
            File.WriteAllLines(dictionary, File.ReadLines(Path.Combine(RecogniserAudio.ModelFolder, "cmudict-en-us.dict")).Concat(ExtraPronunciations));

            var segments = Path.Combine(folder.FullName, "hyp.seg");
            RecogniserAudio.Run(folder.FullName, "pocketsphinx_batch",
                "-hmm", Path.Combine(RecogniserAudio.ModelFolder, "en-us"), "-dict", dictionary, "-jsgf", "page.gram",
                "-ctl", "ctl", "-cepdir", ".", "-cepext", ".raw", "-adcin", "yes", "-adchdr", "0",
                // Its default drops the frames it takes for silence, which shifts every later time.
                "-remove_silence", "no", "-dither", "yes", "-hypseg", segments, "-logfn", Path.Combine(folder.FullName, "log"));
            return ReadSegments(File.ReadAllText(segments));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // "utt S s T t A a L l  sf ascr lscr word  sf ascr lscr word ... ef", frames of 10 ms; "word(2)" is a variant.
    private static List<(string Word, double Start, double End)> ReadSegments(string text)
    {
        var f = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var i = Array.IndexOf(f, "L") + 2;
        var result = new List<(string, double, double)>();
        while (i + 4 < f.Length)
        {
            var word = f[i + 3];
            var paren = word.IndexOf('(', StringComparison.Ordinal);
            result.Add((paren > 0 ? word[..paren] : word,
                int.Parse(f[i], CultureInfo.InvariantCulture) / 100.0, int.Parse(f[i + 4], CultureInfo.InvariantCulture) / 100.0));
            i += 4;
        }
        Assert.NotEmpty(result);
        return result;
    }

    private static List<(string Text, double Start, double End)> ReadWords(int page)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Story", "Alignment", $"Page{page}.json")));
        // The list is built before the document is disposed on return; a lazy sequence would read
        // from it afterwards and throw.
        return json.RootElement.GetProperty("words").EnumerateArray()
            .Select(w => (w.GetProperty("alignedWord").GetString()!, w.GetProperty("start").GetDouble(), w.GetProperty("end").GetDouble()))
            .ToList();
    }
}

/// <summary>Runs the theory where the recogniser and its English model are installed, and says why not elsewhere.</summary>
public sealed class PocketsphinxTheoryAttribute : TheoryAttribute
{
    public PocketsphinxTheoryAttribute() => Skip = OutsideTools.SkipReason("pocketsphinx_batch", "/usr/share/pocketsphinx/model/en-us/en-us");
}

internal static class StoryAssets
{
    /// <summary>
    /// Found once, on first use. A failed search surfaces as a type initialisation error with the
    /// exception below inside it.
    /// </summary>
    public static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test's output folder until the solution file appears; Parent is null
        // above the file system's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Repository root (Pelloria.sln) not found above " + AppContext.BaseDirectory);
    }
}
