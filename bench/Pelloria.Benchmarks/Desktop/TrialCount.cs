using System.Globalization;

namespace Pelloria.Benchmarks.Desktop;

/// <summary>The latency benchmarks' --trials N: how many presses to time.</summary>
internal static class TrialCount
{
    public const int Default = 200;

    /// <summary>False, with the reason on standard error, when --trials is there without a whole number of at least 1.</summary>
    public static bool TryRead(string[] args, out int trials)
    {
        trials = Default;
        var at = Array.IndexOf(args, "--trials");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out trials) || trials < 1))
        {
            Console.Error.WriteLine("--trials needs a whole number of at least 1.");
            return false;
        }
        return true;
    }
}
