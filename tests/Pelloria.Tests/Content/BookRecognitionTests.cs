using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pelloria.Tests.Content;

/// <summary>
/// How well a general English recogniser (pocketsphinx with its own language model, Debian: pocketsphinx
/// pocketsphinx-en-us) understands the whole narrated book: its word error rate says how much the voice
/// sounds like the people it learnt from. It knows nothing of the story, so it also mishears the invented
/// names and words such as "tum", which keeps the figure well above a person's.
/// </summary>
public sealed partial class BookRecognitionTests
{
    // Measured on the shipped clips at 24.0 % (35.4 % before the voice's formants were lowered); a rebuild
    // that sounds less like speech goes over.
    private const double MostWordErrorRate = 0.26;

    private static readonly string Assets = Path.Combine(StoryAssets.Root, "assets");

    [PocketsphinxFact]
    public void General_recogniser_understands_the_narration_of_all_pages()
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-book-");
        try
        {
            var ids = new List<string>();
            var references = new Dictionary<string, List<string>>();
            for (var page = 1; page <= 24; page++)
            {
                var id = string.Create(CultureInfo.InvariantCulture, $"page{page}");
                File.WriteAllBytes(Path.Combine(folder.FullName, id + ".raw"),
                    RecogniserAudio.Raw(RecogniserAudio.Decode16k(Path.Combine(Assets, "VO", $"Page{page}.ogg"))));
                using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Story", "Alignment", $"Page{page}.json")));
                references[id] = Words(json.RootElement.GetProperty("transcript").GetString()!);
                ids.Add(id);
            }
            File.WriteAllLines(Path.Combine(folder.FullName, "ctl"), ids);
            var hypotheses = Path.Combine(folder.FullName, "hyp");
            RecogniserAudio.Run(folder.FullName, "pocketsphinx_batch",
                "-hmm", Path.Combine(RecogniserAudio.ModelFolder, "en-us"),
                "-lm", Path.Combine(RecogniserAudio.ModelFolder, "en-us.lm.bin"),
                "-dict", Path.Combine(RecogniserAudio.ModelFolder, "cmudict-en-us.dict"),
                "-ctl", "ctl", "-cepdir", ".", "-cepext", ".raw", "-adcin", "yes", "-adchdr", "0",
                "-dither", "yes", "-hyp", hypotheses, "-logfn", Path.Combine(folder.FullName, "log"));

            var heard = File.ReadAllLines(hypotheses).Where(l => l.Contains('(', StringComparison.Ordinal))
                .ToDictionary(l => l[(l.LastIndexOf('(') + 1)..].Split(' ')[0], l => Words(l[..l.LastIndexOf('(')]));
            var wrong = ids.Sum(id => EditDistance(references[id], heard.GetValueOrDefault(id, [])));
            var total = references.Values.Sum(r => r.Count);
            var rate = wrong / (double)total;
            var perPage = string.Join(", ", ids.Select(id =>
                $"{id} {EditDistance(references[id], heard.GetValueOrDefault(id, [])) * 100.0 / references[id].Count:F0} %"));
            Assert.True(rate <= MostWordErrorRate,
                $"word error rate {rate * 100:F1} % ({wrong} of {total} words), over {MostWordErrorRate * 100:F0} %: {perPage}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static List<string> Words(string text) =>
        WordPattern().Matches(text.ToLowerInvariant().Replace('-', ' ')).Select(m => m.Value).ToList();

    private static int EditDistance(List<string> reference, List<string> hypothesis)
    {
        var row = Enumerable.Range(0, hypothesis.Count + 1).ToArray();
        for (var i = 1; i <= reference.Count; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= hypothesis.Count; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (reference[i - 1] == hypothesis[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[^1];
    }

    [GeneratedRegex("[a-z0-9']+")]
    private static partial Regex WordPattern();
}

/// <summary>Runs the test where the recogniser and its English model are installed, and says why not elsewhere.</summary>
public sealed class PocketsphinxFactAttribute : FactAttribute
{
    public PocketsphinxFactAttribute() => Skip = OutsideTools.SkipReason("pocketsphinx_batch", "/usr/share/pocketsphinx/model/en-us/en-us");
}
