/*
 * Holds the builder's settings and fills them from the command line. Parse starts from the
 * defaults and lets each option overwrite its own setting, so options can come in any order and
 * the last of a repeated one wins. Setters are private, so callers get an object they can only
 * read through its properties. An unknown option or a missing value throws ArgumentException.
 */
using System.Globalization;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Command-line options of the builder; every one has a default that reproduces the shipped files.</summary>
public sealed class BuilderOptions
{
    public string Story { get; private set; } = "tools/StoryBuilder/story.txt";
    public string Assets { get; private set; } = "assets";
    public string? WavFolder { get; private set; }
    // The voice lowered a semitone, its formants as a fuller voice's (warping 0.50 for the model's 0.45):
    // the voice as trained sounds small and bright, and a general recogniser misses a third of its words.
    public VoiceSettings Voice { get; private set; } = new("voice_cmu_us_slt_arctic_hts", 0.8, -1, 0.50, 24000);
    public double Quality { get; private set; } = 4;
    public double Loudness { get; private set; } = -18;
    public double PeakCeiling { get; private set; } = -1.5;
    /// <summary>
    /// Only the sentence and paragraph pauses have options; the lead-in and tail keep these values.
    /// </summary>
    public Pauses Pauses { get; private set; } = new(LeadIn: 0.3, Sentence: 0.55, Paragraph: 1.0, Tail: 0.5);
    /// <summary>
    /// Null unless --pages is given.
    /// </summary>
    public HashSet<int>? Pages { get; private set; }

    public const string Usage =
        "StoryBuilder [--story FILE] [--assets DIR] [--voice FESTIVAL_VOICE] [--rate R] [--semitones S] [--warp A|own]\n" +
        "             [--quality Q] [--loudness LUFS] [--sentence-pause S] [--paragraph-pause S]\n" +
        "             [--pages 1,2,...] [--wav-dir DIR]\n" +
        "Paths are relative to the repository root.";

    public static BuilderOptions Parse(string[] args)
    {
        var o = new BuilderOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the argument after the option and moves the loop's own index onto it, so the
            // loop does not read the value as an option: with "--rate 0.9" at 0 and 1, it returns
            // "0.9" and the loop goes on at 2. At the end of the list the index stays put, so the
            // message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Number() => double.Parse(Value(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--story": o.Story = Value(); break;
                case "--assets": o.Assets = Value(); break;
                case "--wav-dir": o.WavFolder = Value(); break;
                // Copying with one field changed keeps what earlier voice options set.
                case "--voice": o.Voice = o.Voice with { Voice = Value() }; break;
                case "--rate": o.Voice = o.Voice with { Rate = Number() }; break;
                case "--semitones": o.Voice = o.Voice with { Semitones = Number() }; break;
                case "--warp":
                    var warp = Value();
                    // "own" becomes null, which makes FestivalNarrator leave the voice's model as
                    // it is instead of writing a warped copy.
                    o.Voice = o.Voice with { Warp = warp == "own" ? null : double.Parse(warp, CultureInfo.InvariantCulture) };
                    break;
                case "--quality": o.Quality = Number(); break;
                case "--loudness": o.Loudness = Number(); break;
                case "--sentence-pause": o.Pauses = o.Pauses with { Sentence = Number() }; break;
                case "--paragraph-pause": o.Pauses = o.Pauses with { Paragraph = Number() }; break;
                // A set, so "1,3,3" gives pages 1 and 3.
                case "--pages": o.Pages = Value().Split(',').Select(int.Parse).ToHashSet(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }
        return o;
    }
}
