/*
 * Checks MidiFileReader on MIDI files assembled byte by byte, so each expected tick and
 * millisecond can be worked out by hand. One three-track file with tempo changes serves the timing
 * and range tests, and small single-track files cover overlapping and unended notes. The remaining
 * tests feed damaged bytes or unusable paths and expect a null reader plus a logged warning, which
 * LogCapture collects.
 */
namespace Pelloria.Midi.Tests;

public sealed class MidiFileReaderTests
{
    /// <summary>
    /// Three tracks at 96 ticks per quarter. Tempo: 500000 µs from tick 0, 1000000 from tick 192,
    /// 250000 from tick 288, so tick 192 is 1000 ms, tick 288 is 2000 ms, and later ticks add 250/96 ms.
    /// </summary>
    private static byte[] HandMadeFile() =>
    [
        .. TestFiles.Header(1, 3, 96),
        .. TestFiles.Track(
            0x00, 0xFF, 0x51, 3, 0x07, 0xA1, 0x20,
            0x81, 0x40, 0xFF, 0x51, 3, 0x0F, 0x42, 0x40,
            0x60, 0xFF, 0x51, 3, 0x03, 0xD0, 0x90,
            0x00, 0xFF, 0x2F, 0),
        .. TestFiles.Track(
            0x00, 0x90, 60, 100,             // tick 0: C on, channel 1
            0x60, 60, 0,                     // tick 96: running status, velocity 0 = off
            0x00, 0xFF, 0x01, 3, 0x61, 0x62, 0x63, // text meta event
            0x60, 64, 80,                    // tick 192: running status carried across the meta event
            0x81, 0x10, 64, 0,               // tick 336: off
            0x00, 0xFF, 0x2F, 0),
        .. TestFiles.Track(
            0x81, 0x70, 0x91, 67, 112,       // tick 240: G on, channel 2
            0x60, 67, 0,                     // tick 336: off by velocity 0
            0x00, 72, 96,                    // tick 336: C on
            0x60, 0x81, 72, 64,              // tick 432: a real note-off
            0x00, 0xFF, 0x2F, 0),
    ];

    [Fact]
    public void Hand_made_file_reads_back_with_milliseconds_through_two_tempo_changes()
    {
        var reader = MidiFileReader.TryLoad(HandMadeFile());

        Assert.NotNull(reader);
        Assert.Equal(96, reader.TicksPerQuarter);
        // Each note's end is folded into its DurationMs, so the note-ons alone describe the whole
        // song.
        var ons = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn)
            .Select(e => (e.Tick, e.Channel, e.Note, e.Velocity, e.RealTimeMs, e.DurationMs));
        // Notes of both note tracks come merged by start tick. The second one crosses the tempo
        // change at tick 288: 96 ticks at 1000000 µs a quarter take 1000 ms and the last 48 at
        // 250000 take 125, hence 1125.
        Assert.Equal(
            [
                (0L, 1, 60, 100, 0.0, 500L),       // off at tick 96 = 500 ms
                (192L, 1, 64, 80, 1000.0, 1125L),  // off at 336 = 2000 + 48 × 250/96 = 2125 ms
                (240L, 2, 67, 112, 1500.0, 625L),  // 1000 + 48 × 1000/96 = 1500 ms
                (336L, 2, 72, 96, 2125.0, 250L),   // off at 432 = 2375 ms
            ],
            ons);
        // The last event is at tick 432: 2000 ms at tick 288, plus 144 × 250/96 = 375.
        Assert.Equal(2375, reader.LengthMs, 6);
    }

    [Fact]
    public void Each_note_is_one_note_on_in_tick_order_that_ends_where_its_off_was_and_a_range_selects_by_start()
    {
        var reader = MidiFileReader.TryLoad(HandMadeFile())!;

        var all = reader.GetEvents(0, long.MaxValue);

        Assert.All(all, e => Assert.True(e.IsNoteOn));
        // Start plus length must land on the tick of the matching off, here listed in order of
        // start, so tick 336 appears for both key 64 and key 67.
        Assert.Equal([(96L, 60), (336L, 64), (336L, 67), (432L, 72)], all.Select(e => (e.Tick + e.LengthTicks, e.Note)));
        Assert.Equal(all.OrderBy(e => e.Tick).ToList(), all);
        // A note belongs to a range by its start tick. Both bounds are inclusive, as the one-tick
        // range 192 to 192 shows, and a range that ends before it begins is empty rather than an
        // error.
        Assert.Equal([192L, 240L], reader.GetEvents(100, 300).Select(e => e.Tick));
        Assert.Equal([192L], reader.GetEvents(192, 192).Select(e => e.Tick));
        Assert.Empty(reader.GetEvents(300, 100));
        Assert.Equal(all.Select(e => (e.Tick, e.Channel, e.Note, e.Velocity)), reader.Notes.ToArray().Select(n => (n.Tick, (int)n.Channel, (int)n.Key, (int)n.Velocity)));
    }

    [Fact]
    public void Overlapping_notes_of_one_key_pair_each_off_with_the_latest_open_on()
    {
        // Key 60 goes on at ticks 0 and 96 and off at 192 and 288. The first off closes the note
        // from 96 (96 ticks) and the second the one from 0 (288 ticks); pairing with the oldest
        // open note would give 192 for both.
        byte[] file =
        [
            .. TestFiles.Header(0, 1, 96),
            .. TestFiles.Track(0, 0x90, 60, 100, 0x60, 60, 90, 0x60, 60, 0, 0x60, 60, 0, 0, 0xFF, 0x2F, 0),
        ];

        var ons = MidiFileReader.TryLoad(file)!.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();

        Assert.Equal([(0L, 288L), (96L, 96L)], ons.Select(e => (e.Tick, e.LengthTicks)));
    }

    [Fact]
    public void A_note_the_file_never_ends_lasts_to_the_end_of_the_song()
    {
        // The delta 0x81 0x40 is 128 + 64 = 192 ticks, which puts the end of the track two
        // quarters after the note. No tempo is set, so MIDI's default of 500 ms a quarter applies
        // and the note lasts 1000 ms.
        byte[] file =
        [
            .. TestFiles.Header(0, 1, 96),
            .. TestFiles.Track(0, 0x90, 60, 100, 0x81, 0x40, 0xFF, 0x2F, 0),
        ];

        var on = Assert.Single(MidiFileReader.TryLoad(file)!.GetEvents(0, long.MaxValue));

        Assert.Equal((192L, 1000L), (on.LengthTicks, on.DurationMs));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // The valid file that the damaged cases start from. The spreads below copy it, so one
        // case's damage cannot leak into another.
        byte[] good = [.. TestFiles.Header(1, 1, 96), .. TestFiles.Track(0, 0x90, 60, 100, 0x60, 0x80, 60, 0, 0, 0xFF, 0x2F, 0)];
        byte[] badChunk = [.. good];
        "MXrk"u8.CopyTo(badChunk.AsSpan(14));
        byte[] longerThanFile = [.. good];
        // The header chunk takes 14 bytes and the track's name 4, so bytes 18 to 21 hold its
        // length, high byte first. This claims 64 bytes where only 12 follow.
        longerThanFile[21] = 0x40; // track length far beyond the data
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [0x4D] },
            { "not MIDI", "RIFF....WAVEfmt not a song at all"u8.ToArray() },
            { "header only, tracks missing", TestFiles.Header(1, 2, 96) },
            { "truncated in a track", good[..(good.Length - 5)] },
            { "bad track chunk", badChunk },
            { "track longer than the file", longerThanFile },
            { "SMPTE timing of no ticks per frame", [.. TestFiles.Header(0, 1, 0xE700), .. TestFiles.Track(0, 0xFF, 0x2F, 0)] },
            { "SMPTE timing of 23 frames a second", [.. TestFiles.Header(0, 1, 0xE928), .. TestFiles.Track(0, 0xFF, 0x2F, 0)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_file_gives_no_reader_and_one_warning(string what, byte[] bytes)
    {
        using var log = new LogCapture();

        var fromBytes = MidiFileReader.TryLoad(bytes, what);

        Assert.Null(fromBytes);
        // Exactly one: a rejected file must neither fail silently nor log the same failure twice.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Missing_or_unreadable_path_gives_no_reader_and_one_warning()
    {
        using var log = new LogCapture();
        var folder = TestFiles.NewTempFolder();

        Assert.Null(MidiFileReader.TryLoad(Path.Combine(folder, "missing.mid")));
        // The folder exists but cannot be read as a file, which is a different failure from a
        // missing path.
        Assert.Null(MidiFileReader.TryLoad(folder));

        Assert.Equal(2, log.Warnings.Count);
    }
}
