using System.Globalization;

namespace Pelloria.Midi.Tests.Robustness;

public sealed class IndependentReaderTests
{
    // Where midicsv is stricter than the file format: a longer header and foreign chunks are to be
    // skipped by readers. It also gives a type 2 file's patterns their own ticks, where we place them
    // one after another (checked on their own below), and it steps over the wire-only messages F1 to F3
    // alone, reading their data bytes as the next delta time, where the standard gives them data bytes.
    private static readonly string[] StricterInMidicsv =
    [
        "time code quarter frame F1 with its data byte",
        "song position F2 with its two data bytes",
        "song select F3 with its data byte between notes",
        "header longer than 6 bytes",
        "unknown chunk between tracks",
        "type 2, two independent tracks",
    ];

    [RequiresFact(program: "midicsv")]
    public void Midicsv_finds_the_same_note_ons_at_the_same_ticks_in_every_edge_case_file_we_read()
    {
        var folder = TestFiles.NewTempFolder();
        var disagreements = new List<string>();
        foreach (var file in EdgeCaseCorpus.All.Where(f => f.NoteOns > 0 && !StricterInMidicsv.Contains(f.Name)))
        {
            var path = Path.Combine(folder, "case.mid");
            File.WriteAllBytes(path, file.Bytes);
            var ours = MidiFileReader.TryLoad(path)!.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn)
                .Select(e => (e.Tick, e.Note)).Order().ToList();

            var (exit, csv, error) = TestFiles.Run("midicsv", path);
            var theirs = csv.Split('\n').Select(l => l.Split(',').Select(f => f.Trim()).ToArray())
                .Where(f => f.Length == 6 && f[2] == "Note_on_c" && f[5] != "0")
                .Select(f => (long.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture)))
                .Order().ToList();
            if (exit != 0 || !ours.SequenceEqual(theirs))
            {
                disagreements.Add($"{file.Name}: ours {string.Join(" ", ours)}, midicsv (exit {exit}) {string.Join(" ", theirs)} {error.Trim()}");
            }
        }

        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
    }
}
