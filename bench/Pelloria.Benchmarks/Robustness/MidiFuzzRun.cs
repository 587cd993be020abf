/*
 * Feeds mutated MIDI files to ReaderVerdict.Judge and tallies how each one ended, then times the
 * same judgement on two generated files. Run parses the arguments, then calls Fuzz and
 * TimeHostileFiles in turn; the latter pulls its inputs one at a time from HostileFiles. A fault
 * reported in a verdict is counted and printed to the console, and does not end the run.
 */
using System.Diagnostics;
using Pelloria.Midi.Tests.Robustness;

namespace Pelloria.Benchmarks.Robustness;

/// <summary>
/// Mutation fuzzing of the MIDI reader at volume, then a few hostile files built to be slow.
/// Arguments: [cases (default 100000)] [seed (default 1)].
/// </summary>
public static class MidiFuzzRun
{
    private static readonly TimeSpan SlowCase = TimeSpan.FromSeconds(1);

    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // An argument that is not an integer throws while parsing, before any case has run.
        var cases = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        Fuzz(cases, seed);
        TimeHostileFiles();
    }

    private static void Fuzz(int cases, int seed)
    {
        var mutator = new MidiMutator(seed, EdgeCaseCorpus.Seeds);
        // Each case adds to exactly one of crashes, otherFaults, refused and read, so those four
        // sum to cases; slow is counted apart and overlaps them.
        int crashes = 0, slow = 0, refused = 0, read = 0, otherFaults = 0;
        var slowest = TimeSpan.Zero;
        string? firstFault = null;
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        for (var i = 0; i < cases; i++)
        {
            var (bytes, how) = mutator.Next();
            // Only Judge falls under this watch. The total also covers making the mutations, so
            // the printed average per case includes them.
            watch.Restart();
            var verdict = ReaderVerdict.Judge(bytes);
            watch.Stop();
            if (watch.Elapsed > slowest)
            {
                slowest = watch.Elapsed;
            }
            if (watch.Elapsed > SlowCase)
            {
                slow++;
            }
            if (verdict.Crashed)
            {
                crashes++;
            }
            else if (verdict.Fault is not null)
            {
                otherFaults++;
            }
            else if (verdict.Reader is null)
            {
                refused++;
            }
            else
            {
                read++;
            }
            if (verdict.Fault is not null)
            {
                // The hex is the whole input, so the case can be replayed without the mutator; ??=
                // skips this formatting once a first fault is held.
                firstFault ??= $"case {i} ({how}): {verdict.Fault}\n  {Convert.ToHexString(bytes)}";
            }
        }
        total.Stop();
        Console.WriteLine($"MIDI reader fuzz, seed {seed}: {cases} cases in {total.Elapsed.TotalSeconds:0.00} s ({total.Elapsed.TotalMicroseconds / cases:0.0} us a case, slowest {slowest.TotalMilliseconds:0.0} ms)");
        Console.WriteLine($"  crashes (exceptions escaping): {crashes}");
        Console.WriteLine($"  other faults (warnings not exactly one, insane events): {otherFaults}");
        Console.WriteLine($"  runs over {SlowCase.TotalSeconds:0} s: {slow}");
        Console.WriteLine($"  refused with one warning: {refused} ({100.0 * refused / cases:0.0} %), read sanely: {read} ({100.0 * read / cases:0.0} %)");
        if (firstFault is not null)
        {
            Console.WriteLine("  first fault: " + firstFault);
        }
    }

    private static void TimeHostileFiles()
    {
        foreach (var (name, bytes) in HostileFiles())
        {
            // The iterator has already built the file when the loop body starts, so building it is
            // not timed.
            var watch = Stopwatch.StartNew();
            var verdict = ReaderVerdict.Judge(bytes);
            watch.Stop();
            var outcome = verdict.Fault ?? (verdict.Reader is null ? "refused" : $"{verdict.Reader.Notes.Length} notes");
            Console.WriteLine($"  {name} ({bytes.Length / 1024} KiB): {watch.Elapsed.TotalMilliseconds:0.0} ms, {outcome}");
        }
    }

    /// <summary>Files of legal framing whose sizes make quadratic work show.</summary>
    private static IEnumerable<(string Name, byte[] Bytes)> HostileFiles()
    {
        const int n = 40_000;
        var ons = new List<byte> { 0, 0x90, 60, 100 };
        for (var i = 1; i < n; i++)
        {
            // Running status: the 0x90 above still applies, so key 60 gets 40 000 ons and no off.
            ons.AddRange([0, 60, 100]);
        }
        for (var i = 0; i < n; i++)
        {
            // Velocity 0 turns a note-on into an off. If each off scanned all the open notes, that
            // would be 40 000 x 40 000 = 1.6 billion steps.
            ons.AddRange([1, 61, 0]); // offs that match nothing
        }
        yield return ($"{n} open notes, then {n} unmatched offs", Smf.Concat(Smf.Header(0, 1, 96), Smf.Track([.. ons, .. Smf.EndOfTrack])));

        var tempos = new List<byte>();
        for (var i = 0; i < n; i++)
        {
            tempos.AddRange(Smf.Tempo(1, 400_000 + i));
            // The status bytes are written out because a meta event such as the tempo change ends
            // running status.
            tempos.AddRange([0, 0x90, 60, 100, 0, 0x80, 60, 0]);
        }
        yield return ($"{n} tempo changes, each with a note", Smf.Concat(Smf.Header(0, 1, 96), Smf.Track([.. tempos, .. Smf.EndOfTrack])));
    }
}
