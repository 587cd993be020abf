/*
 * Runs every file of the edge-case corpus through ReaderVerdict and compares the outcome with the
 * count or refusal the corpus expects. Further tests take single cases by name and check the ticks
 * and milliseconds of their notes, which a count alone would not show.
 */
namespace Pelloria.Midi.Tests.Robustness;

public sealed class EdgeCaseCorpusTests
{
    public static TheoryData<string> Names() => [.. EdgeCaseCorpus.All.Select(f => f.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_edge_case_file_reads_sanely_or_is_refused_with_one_warning(string name)
    {
        var file = EdgeCaseCorpus.All.Single(f => f.Name == name);

        var verdict = ReaderVerdict.Judge(file.Bytes);

        Assert.True(verdict.Fault is null, verdict.Fault);
        // The pattern matches zero as well, so a file without notes must still give a reader; only
        // null expects none.
        if (file.NoteOns is { } noteOns)
        {
            Assert.True(verdict.Reader is not null, string.Join(" | ", verdict.Warnings.Select(w => w.Text)));
            Assert.Equal(noteOns, verdict.Reader.GetEvents(0, long.MaxValue).Count(e => e.IsNoteOn));
        }
        else
        {
            Assert.Null(verdict.Reader);
        }
    }

    [Fact]
    public void Tempo_changes_from_any_track_time_the_notes_of_every_track()
    {
        var file = EdgeCaseCorpus.All.Single(f => f.Name == "tempo changes on three tracks");

        var ons = MidiFileReader.TryLoad(file.Bytes)!.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn);

        // 500000 µs from 0, 1000000 from 96, 250000 from 192, 2000000 from 288 (96 ticks a quarter):
        // tick 96 = 500 ms, 192 = 1500, 288 = 1750, 384 = 3750.
        Assert.Equal([(0L, 0.0, 500L), (288L, 1750.0, 2000L)], ons.Select(e => (e.Tick, e.RealTimeMs, e.DurationMs)));
    }

    [Fact]
    public void The_largest_delta_times_add_up_without_overflow()
    {
        var file = EdgeCaseCorpus.All.Single(f => f.Name == "largest 4-byte delta time, twice");

        var on = Assert.Single(MidiFileReader.TryLoad(file.Bytes)!.GetEvents(0, long.MaxValue), e => e.IsNoteOn);

        // FF FF FF 7F is four groups of seven set bits, 268435455. The note ends at twice that
        // tick, about 2.8 billion ms at 500 ms a quarter, which is more than an int can hold.
        Assert.Equal((0x0FFFFFFFL, 0x0FFFFFFFL), (on.Tick, on.LengthTicks));
        Assert.Equal(0x0FFFFFFFL * 500.0 / 96, on.RealTimeMs, 3);
    }

    [Theory]
    [InlineData("sysex with its length and F7")]
    [InlineData("sysex split into packets")]
    [InlineData("escape event with a song-select message")]
    [InlineData("unknown chunk between tracks")]
    [InlineData("running status carried across meta events")]
    public void Events_around_sysex_escapes_meta_and_foreign_chunks_keep_their_notes_and_times(string name)
    {
        var file = EdgeCaseCorpus.All.Single(f => f.Name == name);

        var ons = MidiFileReader.TryLoad(file.Bytes)!.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();

        // Key 60 lasts 96 ticks, one quarter at 96 a quarter, hence 500 ms at the default tempo.
        // Only the first note is checked.
        Assert.Equal((0L, 60, 500L), (ons[0].Tick, ons[0].Note, ons[0].DurationMs));
    }
}
