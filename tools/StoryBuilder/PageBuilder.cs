namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Narrates a page paragraph by paragraph, so a pause of our own length sits between paragraphs and every
/// event's text position is relative to a paragraph whose place in the transcript is known.
/// </summary>
public sealed class PageBuilder
{
    // The storybook reduces exactly this sequence when it reads a transcript.
    public const string ParagraphBreak = "\r\n\r\n";

    private const short SilenceThreshold = 400;

    private readonly Narrator _narrator;
    private readonly double _paragraphPause;
    private readonly double _leadIn;

    public PageBuilder(Narrator narrator, double paragraphPauseSeconds, double leadInSeconds)
    {
        _narrator = narrator;
        _paragraphPause = paragraphPauseSeconds;
        _leadIn = leadInSeconds;
    }

    public PageNarration Build(StoryPage page)
    {
        int rate = _narrator.SampleRate;
        var transcript = string.Join(ParagraphBreak, page.Paragraphs);
        var samples = new List<short>(new short[(int)(_leadIn * rate)]);
        var words = new List<AlignedWord>();
        int textOffset = 0, timed = 0;

        for (int p = 0; p < page.Paragraphs.Count; p++)
        {
            var paragraph = page.Paragraphs[p];
            if (p > 0)
            {
                samples.AddRange(new short[(int)(_paragraphPause * rate)]);
            }
            var speech = _narrator.Speak(paragraph);
            double timeOffset = samples.Count / (double)rate;
            double speechEnd = LastSoundingSample(speech.Samples) / (double)rate;
            var aligned = WordAligner.Align(WordTokenizer.Split(paragraph), speech.Words, speechEnd, timeOffset,
                textOffset, out int byEvent);
            words.AddRange(aligned);
            timed += byEvent;
            samples.AddRange(speech.Samples);
            textOffset += paragraph.Length + ParagraphBreak.Length;
        }
        return new PageNarration(transcript, words, samples.ToArray(), timed);
    }

    private static int LastSoundingSample(short[] samples)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
        {
            if (Math.Abs((int)samples[i]) > SilenceThreshold)
            {
                return i + 1;
            }
        }
        return samples.Length;
    }
}
