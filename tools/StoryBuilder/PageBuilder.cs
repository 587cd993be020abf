namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Narrates a page sentence by sentence, gives each its tune and its pauses at commas, and lays the sentences
/// out with pauses of our own: a storyteller's breath between sentences, a longer one between paragraphs. Each written word takes the start and end of
/// the token the synthesiser heard for it, so the marked word rests during the pauses.
/// </summary>
public sealed class PageBuilder
{
    // The storybook reduces exactly this sequence when it reads a transcript.
    public const string ParagraphBreak = "\r\n\r\n";

    // Kept around a sentence's first and last sound, so that no onset or release is clipped.
    private const double Margin = 0.04;

    private readonly FestivalNarrator _narrator;
    private readonly Pauses _pauses;
    private readonly double _semitones;

    public PageBuilder(FestivalNarrator narrator, Pauses pauses, double semitones)
    {
        _narrator = narrator;
        _pauses = pauses;
        _semitones = semitones;
    }

    public PageNarration Build(StoryPage page)
    {
        var rate = _narrator.SampleRate;
        var transcript = string.Join(ParagraphBreak, page.Paragraphs);

        var sentences = new List<(string Text, int Offset, int Paragraph)>();
        var paragraphOffset = 0;
        for (var p = 0; p < page.Paragraphs.Count; p++)
        {
            foreach (var (text, start) in SentenceSplitter.Split(page.Paragraphs[p]))
            {
                sentences.Add((text, paragraphOffset + start, p));
            }
            paragraphOffset += page.Paragraphs[p].Length + ParagraphBreak.Length;
        }
        var spoken = _narrator.Speak(sentences.Select(s => s.Text).ToList());

        var samples = new List<short>(new short[(int)(_pauses.LeadIn * rate)]);
        var words = new List<AlignedWord>();
        for (var i = 0; i < sentences.Count; i++)
        {
            if (i > 0)
            {
                var pause = sentences[i].Paragraph != sentences[i - 1].Paragraph ? _pauses.Paragraph : _pauses.Sentence;
                samples.AddRange(new short[(int)(pause * rate)]);
            }
            var utterance = spoken[i];
            var written = WordTokenizer.Split(sentences[i].Text);
            var heard = Match(written, utterance.Tokens, page.Number, sentences[i].Text);
            var tuned = PitchShaper.Shape(utterance.Samples, rate, SentenceTune.For(sentences[i].Text, written, heard, _semitones));
            var sound = ClausePauses.Widen(tuned, rate, sentences[i].Text, written, heard);
            var from = Math.Max(0, heard[0].Start - Margin);
            var to = Math.Min(sound.Length / (double)rate, heard[^1].End + Margin);
            int first = (int)(from * rate), last = (int)(to * rate);
            var clipOffset = samples.Count / (double)rate - first / (double)rate;
            for (var w = 0; w < written.Count; w++)
            {
                words.Add(new AlignedWord(written[w].Text, heard[w].Start + clipOffset, heard[w].End + clipOffset,
                    written[w].Start + sentences[i].Offset, written[w].End + sentences[i].Offset));
            }
            samples.AddRange(sound.AsSpan(first, last - first).ToArray());
        }
        samples.AddRange(new short[(int)(_pauses.Tail * rate)]);
        return new PageNarration(transcript, words, samples.ToArray());
    }

    // The synthesiser reads one token per whitespace-separated word, punctuation stripped; a mismatch means
    // the text holds something it reads differently (a dash between words, a number), which the book must avoid.
    private static List<SpokenToken> Match(List<WordSpan> written, IReadOnlyList<SpokenToken> heard, int page, string sentence)
    {
        if (written.Count != heard.Count || written.Zip(heard).Any(p => !Same(p.First.Text, p.Second.Name)))
        {
            throw new InvalidOperationException(
                $"Page {page}: the synthesiser read \"{string.Join(' ', heard.Select(t => t.Name))}\" for \"{sentence}\"");
        }
        var result = new List<SpokenToken>(heard.Count);
        foreach (var token in heard)
        {
            if (token.End <= token.Start)
            {
                throw new InvalidOperationException($"Page {page}: \"{token.Name}\" has no sound in \"{sentence}\"");
            }
            result.Add(token);
        }
        return result;
    }

    private static bool Same(string written, string heard) =>
        string.Equals(Letters(written), Letters(heard), StringComparison.OrdinalIgnoreCase);

    private static string Letters(string text) => new(text.Where(char.IsLetterOrDigit).ToArray());
}

/// <summary>Silences laid into a page clip, in seconds.</summary>
public sealed record Pauses(double LeadIn, double Sentence, double Paragraph, double Tail);
