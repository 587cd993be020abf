using System.Text.Json;

namespace Pelloria.Tests.Content;

/// <summary>
/// The heroes' names must sound like themselves. The recogniser (pocketsphinx, Debian: pocketsphinx
/// pocketsphinx-en-us) follows each page's text, but wherever a name is said it may choose, with equal
/// odds, the name or one of the words it is most easily taken for; it must choose the name. A child who
/// hears "fan" for "Fen" meets a different fox.
/// </summary>
public sealed class NameRecognitionTests
{
    private static readonly string Assets = Path.Combine(StoryAssets.Root, "assets");

    // Each is heard right at least 14 times in 18; the shipped clips get both right every time (19 of 19,
    // 15 of 15).
    [PocketsphinxTheory]
    [InlineData("fen", new[] { "fan", "then", "fin", "van", "fun" }, 14)]
    [InlineData("lulu", new[] { "lily", "lola", "lolly", "luna", "lula" }, 14)]
    public void Recogniser_hears_the_name_each_time_the_narrator_says_it(string name, string[] neighbours, int rightIn18)
    {
        var right = 0;
        var said = 0;
        var wrong = new List<string>();
        for (var page = 1; page <= 24; page++)
        {
            var words = ReadWords(page);
            if (!words.Contains(name))
            {
                continue;
            }
            var heard = Recognise(page, words, name, [name, .. neighbours]);
            Assert.Equal(words.Count, heard.Count);
            for (var i = 0; i < words.Count; i++)
            {
                if (words[i] != name)
                {
                    continue;
                }
                said++;
                if (heard[i] == name)
                {
                    right++;
                }
                else
                {
                    wrong.Add($"p{page} '{heard[i]}'");
                }
            }
        }
        Assert.True(right * 18 >= rightIn18 * said,
            $"'{name}' heard right {right} of {said} times (at least {rightIn18} in 18 needed); heard instead: {string.Join(", ", wrong)}");
    }

    private static List<string> Recognise(int page, List<string> words, string name, string[] choices)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-names-");
        try
        {
            File.WriteAllBytes(Path.Combine(folder.FullName, "page.raw"),
                RecogniserAudio.Raw(RecogniserAudio.Decode16k(Path.Combine(Assets, "VO", $"Page{page}.ogg"))));
            File.WriteAllText(Path.Combine(folder.FullName, "ctl"), "page\n");
            var slot = "( " + string.Join(" | ", choices) + " )";
            File.WriteAllText(Path.Combine(folder.FullName, "page.gram"),
                "#JSGF V1.0;\ngrammar page;\npublic <page> = " + string.Join(' ', words.Select(w => w == name ? slot : w)) + " ;\n");
            var dictionary = Path.Combine(folder.FullName, "dict");
            File.WriteAllLines(dictionary, File.ReadLines(Path.Combine(RecogniserAudio.ModelFolder, "cmudict-en-us.dict"))
                .Concat(ForcedAlignmentTests.ExtraPronunciations));

            var hypothesis = Path.Combine(folder.FullName, "hyp");
            RecogniserAudio.Run(folder.FullName, "pocketsphinx_batch",
                "-hmm", Path.Combine(RecogniserAudio.ModelFolder, "en-us"), "-dict", dictionary, "-jsgf", "page.gram",
                "-ctl", "ctl", "-cepdir", ".", "-cepext", ".raw", "-adcin", "yes", "-adchdr", "0",
                "-dither", "yes", "-hyp", hypothesis, "-logfn", Path.Combine(folder.FullName, "log"));
            // "word word ... (page -1234)"
            var line = File.ReadAllText(hypothesis);
            return line[..line.LastIndexOf('(')].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(w => w.Contains('(', StringComparison.Ordinal) ? w[..w.IndexOf('(', StringComparison.Ordinal)] : w).ToList();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static List<string> ReadWords(int page)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Story", "Alignment", $"Page{page}.json")));
        return json.RootElement.GetProperty("words").EnumerateArray()
            .SelectMany(w => ForcedAlignmentTests.Parts(w.GetProperty("alignedWord").GetString()!)).ToList();
    }
}
