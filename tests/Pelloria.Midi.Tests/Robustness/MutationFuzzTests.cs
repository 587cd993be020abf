/*
 * Feeds reproducible damage of the readable corpus files to ReaderVerdict.Judge and gathers the
 * faults instead of stopping at the first, each with its bytes in hex so that the case can be
 * replayed without the mutator.
 */
namespace Pelloria.Midi.Tests.Robustness;

public sealed class MutationFuzzTests
{
    [Theory]
    [InlineData(20261222, 1500)]
    [InlineData(7, 1500)]
    public void Damaged_files_never_throw_and_are_either_read_sanely_or_refused_with_one_warning(int seed, int cases)
    {
        var mutator = new MidiMutator(seed, EdgeCaseCorpus.Seeds);
        var faults = new List<string>();

        for (var i = 0; i < cases; i++)
        {
            var (bytes, how) = mutator.Next();
            var verdict = ReaderVerdict.Judge(bytes);
            if (verdict.Fault is not null)
            {
                faults.Add($"case {i} ({how}, {bytes.Length} bytes: {Convert.ToHexString(bytes)}): {verdict.Fault}");
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} faults, first ones:\n" + string.Join("\n", faults.Take(5)));
    }
}
