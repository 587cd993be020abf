using System.Globalization;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Command-line options of the builder; every one has a default that reproduces the shipped files.</summary>
public sealed class BuilderOptions
{
    public string Story { get; private set; } = "tools/StoryBuilder/story.txt";
    public string Assets { get; private set; } = "assets";
    public string? WavFolder { get; private set; }
    public VoiceSettings Voice { get; private set; } = new("en-us+f3", 130, 55, 70);
    public double Quality { get; private set; } = 0;
    public double ParagraphPause { get; private set; } = 0.6;
    public double LeadIn { get; private set; } = 0.25;
    public HashSet<int>? Pages { get; private set; }

    public const string Usage =
        "StoryBuilder [--story FILE] [--assets DIR] [--voice NAME] [--rate WPM] [--pitch 0-100] [--range 0-100]\n" +
        "             [--quality Q] [--paragraph-pause S] [--lead-in S] [--pages 1,2,...] [--wav-dir DIR]\n" +
        "Paths are relative to the repository root.";

    public static BuilderOptions Parse(string[] args)
    {
        var o = new BuilderOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Number() => double.Parse(Value(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--story": o.Story = Value(); break;
                case "--assets": o.Assets = Value(); break;
                case "--wav-dir": o.WavFolder = Value(); break;
                case "--voice": o.Voice = o.Voice with { Voice = Value() }; break;
                case "--rate": o.Voice = o.Voice with { Rate = (int)Number() }; break;
                case "--pitch": o.Voice = o.Voice with { Pitch = (int)Number() }; break;
                case "--range": o.Voice = o.Voice with { Range = (int)Number() }; break;
                case "--quality": o.Quality = Number(); break;
                case "--paragraph-pause": o.ParagraphPause = Number(); break;
                case "--lead-in": o.LeadIn = Number(); break;
                case "--pages": o.Pages = Value().Split(',').Select(int.Parse).ToHashSet(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }
        return o;
    }
}
