namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Gives every written word a start time from the synthesiser's word events. The events do not map one to
/// one: some cover two words ("of a"), some cover only part of a word (contractions, hyphenated words) and
/// some words get none, so each event is attached to the words it overlaps and the rest share the gaps.
/// </summary>
public static class WordAligner
{
    /// <param name="words">the paragraph's words, in order</param>
    /// <param name="events">word events with positive length, code points counted from the paragraph start</param>
    /// <param name="speechEnd">seconds from the paragraph start at which speech stops</param>
    /// <param name="timeOffset">seconds from the clip start at which the paragraph's audio begins</param>
    /// <param name="textOffset">UTF-16 index of the paragraph in the page transcript</param>
    /// <param name="timedByEvent">number of words that got their start from an event of their own</param>
    public static List<AlignedWord> Align(IReadOnlyList<WordSpan> words, IReadOnlyList<SpokenWord> events,
        double speechEnd, double timeOffset, int textOffset, out int timedByEvent)
    {
        var starts = new double[words.Count];
        Array.Fill(starts, double.NaN);
        var ordered = events.OrderBy(e => e.AudioMs).ToArray();

        for (int i = 0; i < ordered.Length; i++)
        {
            var e = ordered[i];
            double eventStart = e.AudioMs / 1000.0;
            double eventEnd = NextStartAfter(ordered, i, speechEnd);
            int cpEnd = e.CodePointStart + e.CodePointLength;

            int first = -1, last = -1, letters = 0;
            for (int w = 0; w < words.Count; w++)
            {
                if (words[w].CodePointStart < cpEnd && words[w].CodePointEnd > e.CodePointStart)
                {
                    first = first < 0 ? w : first;
                    last = w;
                    letters += Length(words[w]);
                }
            }
            if (first < 0)
            {
                continue;
            }
            double t = eventStart;
            for (int w = first; w <= last; w++)
            {
                if (double.IsNaN(starts[w]) || t < starts[w])
                {
                    starts[w] = t;
                }
                t += (eventEnd - eventStart) * Length(words[w]) / letters;
            }
        }

        timedByEvent = starts.Count(s => !double.IsNaN(s));
        FillGaps(words, starts, speechEnd);

        var result = new List<AlignedWord>(words.Count);
        for (int w = 0; w < words.Count; w++)
        {
            double start = w > 0 ? Math.Max(starts[w], starts[w - 1]) : starts[w];
            starts[w] = start;
        }
        for (int w = 0; w < words.Count; w++)
        {
            double end = w + 1 < words.Count ? starts[w + 1] : Math.Max(speechEnd, starts[w]);
            result.Add(new AlignedWord(words[w].Text, starts[w] + timeOffset, end + timeOffset,
                words[w].Start + textOffset, words[w].End + textOffset));
        }
        return result;
    }

    private static double NextStartAfter(SpokenWord[] ordered, int i, double speechEnd)
    {
        for (int j = i + 1; j < ordered.Length; j++)
        {
            if (ordered[j].AudioMs > ordered[i].AudioMs)
            {
                return ordered[j].AudioMs / 1000.0;
            }
        }
        return Math.Max(speechEnd, ordered[i].AudioMs / 1000.0);
    }

    // Words without an event share, by length, the time between the timed words around them.
    private static void FillGaps(IReadOnlyList<WordSpan> words, double[] starts, double speechEnd)
    {
        int w = 0;
        while (w < words.Count)
        {
            if (!double.IsNaN(starts[w]))
            {
                w++;
                continue;
            }
            int runStart = w;
            while (w < words.Count && double.IsNaN(starts[w]))
            {
                w++;
            }
            int owner = runStart - 1;
            double from = owner >= 0 ? starts[owner] : 0;
            double to = w < words.Count ? starts[w] : Math.Max(speechEnd, from);
            int firstShare = owner >= 0 ? owner : runStart;
            int letters = 0;
            for (int k = firstShare; k < w; k++)
            {
                letters += Length(words[k]);
            }
            double t = from;
            for (int k = firstShare; k < w; k++)
            {
                if (k >= runStart)
                {
                    starts[k] = t;
                }
                t += (to - from) * Length(words[k]) / letters;
            }
        }
    }

    private static int Length(WordSpan word) => Math.Max(1, word.CodePointEnd - word.CodePointStart);
}
