namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Gives every break the text marks inside a sentence (a comma, a colon, a closing "!" before "she said")
/// at least a storyteller's pause. The synthesiser breaks its phrases there, but its own pause is often
/// under a tenth of a second, which a child does not hear as one. Silence goes into the middle of the gap
/// between the two words, so neither word's sound is touched, and the later words move with it.
/// </summary>
public static class ClausePauses
{
    public const double MinimumSeconds = 0.25;

    public static short[] Widen(short[] samples, int sampleRate, string sentence, IReadOnlyList<WordSpan> written,
        List<SpokenToken> heard)
    {
        var original = heard.ToArray();
        var result = new List<short>(samples.Length + sampleRate);
        var copied = 0;
        var shift = 0.0;
        for (var w = 0; w < written.Count; w++)
        {
            heard[w] = original[w] with { Start = original[w].Start + shift, End = original[w].End + shift };
            if (w + 1 >= written.Count || !IsBreak(SentenceTune.Punctuation(sentence, written, w)))
            {
                continue;
            }
            var gap = original[w + 1].Start - original[w].End;
            if (gap >= MinimumSeconds)
            {
                continue;
            }
            var middle = QuietestNear(samples, (int)((original[w].End + original[w + 1].Start) / 2 * sampleRate),
                Math.Min(sampleRate / 50, (int)(Math.Max(0, gap) * sampleRate / 2)));
            var added = (int)Math.Ceiling((MinimumSeconds - gap) * sampleRate);
            result.AddRange(samples.AsSpan(copied, middle - copied).ToArray());
            result.AddRange(new short[added]);
            copied = middle;
            shift += added / (double)sampleRate;
        }
        result.AddRange(samples.AsSpan(copied).ToArray());
        return result.ToArray();
    }

    // The synthesiser's pauses are faint rather than silent: the silence goes in where the wave is nearest
    // zero, so that no step is heard as a click.
    private static int QuietestNear(short[] samples, int centre, int reach)
    {
        var best = Math.Clamp(centre, 0, samples.Length);
        for (int i = Math.Max(0, centre - reach), last = Math.Min(samples.Length - 1, centre + reach); i <= last; i++)
        {
            if (best >= samples.Length || Math.Abs((int)samples[i]) < Math.Abs((int)samples[best]))
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>Punctuation that asks for a pause when it stands between two words of a sentence.</summary>
    public static bool IsBreak(string between) => between.IndexOfAny([',', ';', ':', '.', '!', '?']) >= 0;
}
