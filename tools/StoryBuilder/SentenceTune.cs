using System.Globalization;
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// The tune laid over a synthesised sentence: the voice's pitch moved by a shift, its range widened around its median, exclaimed clauses
/// lifted and questions rising over their last word, in semitones. The voice's own model falls at the end
/// of a question and reads an exclamation like a statement; a storyteller does neither.
/// </summary>
public sealed record SentenceTune(double Shift, double Widen, IReadOnlyList<(double From, double To)> Lifts, IReadOnlyList<double> QuestionEnds)
{
    public const double StoryWiden = 1.4;
    public const double LiftSemitones = 1.5;
    public const double RiseSemitones = 6;
    public const double RiseSeconds = 0.35;

    /// <summary>Reads the sentence's punctuation: a clause that ends in '!' is lifted, one that ends in '?' rises.</summary>
    public static SentenceTune For(string sentence, IReadOnlyList<WordSpan> written, IReadOnlyList<SpokenToken> heard, double shift)
    {
        var lifts = new List<(double, double)>();
        var rises = new List<double>();
        var clauseStart = 0;
        for (var w = 0; w < written.Count; w++)
        {
            var after = Punctuation(sentence, written, w);
            if (after.Contains('!', StringComparison.Ordinal))
            {
                lifts.Add((heard[clauseStart].Start, heard[w].End));
            }
            if (after.Contains('?', StringComparison.Ordinal))
            {
                rises.Add(heard[w].End);
            }
            if (after.IndexOfAny(['.', '!', '?']) >= 0)
            {
                clauseStart = Math.Min(w + 1, written.Count - 1);
            }
        }
        return new SentenceTune(shift, StoryWiden, lifts, rises);
    }

    /// <summary>What stands between a written word and the next one (or the sentence's end).</summary>
    public static string Punctuation(string sentence, IReadOnlyList<WordSpan> written, int index)
    {
        var end = index + 1 < written.Count ? written[index + 1].Start : sentence.Length;
        return sentence[written[index].End..end];
    }

    /// <summary>
    /// A praat formula of the pitch tier: each point moved in semitones re 100 Hz, shifted and widened around
    /// the sentence's median, lifted inside an exclaimed clause, and raised along a ramp up to a question's end.
    /// </summary>
    public string PitchFormula(string medianVariable)
    {
        var f = new StringBuilder();
        f.Append(CultureInfo.InvariantCulture, $"{medianVariable} + {Shift:0.###} + {Widen:0.###} * (12 * log2(self / 100) - {medianVariable})");
        foreach (var (from, to) in Lifts)
        {
            f.Append(CultureInfo.InvariantCulture, $" + (if x >= {from:0.###} and x <= {to:0.###} then {LiftSemitones:0.###} else 0 fi)");
        }
        foreach (var end in QuestionEnds)
        {
            var start = end - RiseSeconds;
            f.Append(CultureInfo.InvariantCulture,
                $" + (if x > {start:0.###} and x <= {end + 0.05:0.###} then {RiseSemitones:0.###} * min(1, (x - {start:0.###}) / {RiseSeconds:0.###}) else 0 fi)");
        }
        return "100 * 2 ^ ((" + f + ") / 12)";
    }
}
