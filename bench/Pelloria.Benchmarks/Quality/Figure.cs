/*
 * Prints a measurement with a met or missed verdict against its budget, and picks nearest-rank
 * percentiles from samples.
 */
using System.Globalization;

namespace Pelloria.Benchmarks.Quality;

/// <summary>One measured figure against its budget, printed as one line the README can quote.</summary>
internal static class Figure
{
    public static void Print(string what, double value, string unit, double budget, bool lowerIsBetter = true)
    {
        var met = lowerIsBetter ? value <= budget : value >= budget;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {value:0.###} {unit} (budget {(lowerIsBetter ? "<=" : ">=")} {budget:0.###} {unit}) {(met ? "met" : "MISSED")}"));
    }

    /// <summary>
    /// Needs ascending input: for five values and q 0.5, ceil(2.5) - 1 gives index 2. An empty list
    /// gives NaN.
    /// </summary>
    public static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
