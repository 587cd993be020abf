/*
 * Pins down SequenceWriter, the recorder and writer of songs: how milliseconds become ticks, how
 * note-offs close open notes, the order events are kept in, and what a save leaves on disk when it
 * works and when it fails. Nearly all tests use the same setup from NewSongBookWriter, so the tick
 * numbers compare across them. What is written is checked from two sides: with midicsv, which
 * knows nothing of this project, and with MidiFileReader and SongSchedule, which show that a song
 * survives the round trip.
 */
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi.Tests;

public sealed class SequenceWriterTests
{
    /// <summary>
    /// 240 ticks per quarter, file type 1, 120 beats per minute. That is 480 ticks a second, or
    /// 0.48 per millisecond, on which the tick values below rest.
    /// </summary>
    private static SequenceWriter NewSongBookWriter() => new(240, 1, 120);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1000, 480)]
    [InlineData(1250, 600)]
    [InlineData(3.1, 1)] // 1.488 rounds to 1
    [InlineData(3.2, 2)] // 1.536 rounds to 2
    public void Milliseconds_become_ticks_at_0_48_per_ms(double ms, long tick)
    {
        var writer = NewSongBookWriter();
        Assert.Equal(tick, writer.ConvertMillisecondsToTick(ms));
        Assert.Equal(tick, writer.ConvertMillisecondsToTick(ms, 0));
    }

    /// <summary>
    /// A length of -1 marks a note as open. Key 60 is open twice when the note-off comes, and the
    /// later one, from tick 100, gets it: 480 - 100 = 380 ticks. The earlier one and the other key
    /// stay open.
    /// </summary>
    [Fact]
    public void Note_off_closes_the_latest_open_note_of_that_channel_and_key()
    {
        var writer = NewSongBookWriter();
        var first = writer.AddNoteOn(1, 0, 1, 60, 100, -1);
        var other = writer.AddNoteOn(1, 10, 1, 62, 100, -1);
        var second = writer.AddNoteOn(1, 100, 1, 60, 100, -1);

        writer.AddNoteOff(1, 480, 1, 60);

        Assert.Equal(-1, first.LengthTicks);
        Assert.Equal(380, second.LengthTicks);
        Assert.Equal(792, second.DurationMs); // 380 ticks × 500/240 ms = 791.67
        Assert.Equal(-1, other.LengthTicks);
        Assert.Equal(3, writer.Events.Count); // a note-off adds no event
    }

    /// <summary>
    /// Two ways to have nothing to close: no note at all, and a note that was given its length when
    /// it was added, which a later note-off must not stretch.
    /// </summary>
    [Fact]
    public void Note_off_without_an_open_note_changes_nothing()
    {
        var writer = NewSongBookWriter();
        writer.AddNoteOff(1, 100, 1, 60);
        var closed = writer.AddNoteOn(1, 0, 1, 60, 100, 50);
        writer.AddNoteOff(1, 200, 1, 60);

        Assert.Single(writer.Events);
        Assert.Equal(50, closed.LengthTicks);
    }

    [Fact]
    public void Events_stay_in_tick_order_and_equal_ticks_keep_their_order_when_added_out_of_order()
    {
        var writer = NewSongBookWriter();
        var late = writer.AddNoteOn(1, 300, 1, 60, 100, 10);
        var a = writer.AddNoteOn(1, 100, 1, 61, 100, 10);
        var b = writer.AddNoteOn(1, 100, 1, 62, 100, 10);
        var early = writer.AddNoteOn(1, 0, 1, 63, 100, 10);
        var c = writer.AddNoteOn(1, 100, 1, 64, 100, 10);

        // c is added after early has gone in at the front, yet it lands behind a and b: a new
        // event goes after those already at its tick.
        Assert.Equal([early, a, b, c, late], writer.Events);
    }

    [Fact]
    public void Clear_keeps_resolution_type_and_tempo()
    {
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, 0, 1, 60, 100, 10);
        writer.Clear();

        Assert.Empty(writer.Events);
        Assert.Equal(240, writer.TicksPerQuarter);
        Assert.Equal(1, writer.FileType);
        // Shows the tempo indirectly: 1000 ms gives 480 ticks only while both the 240 ticks and
        // the 120 beats per minute are still in place.
        Assert.Equal(480, writer.ConvertMillisecondsToTick(1000));
    }

    [RequiresFact(program: "midicsv")]
    public void Written_song_reads_in_midicsv_as_type_1_at_240_ticks_with_tempo_and_notes_on_channel_0()
    {
        var folder = TestFiles.NewTempFolder();
        var path = Path.Combine(folder, "Twinkle.mid");
        var writer = NewSongBookWriter();
        // As the song book records: press at 0 ms, release at 1000 ms; press at 1250 ms, release at 1500 ms.
        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(0), 1, 60, 100, -1);
        writer.AddNoteOff(1, writer.ConvertMillisecondsToTick(1000), 1, 60);
        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(1250), 1, 67, 100, -1);
        writer.AddNoteOff(1, writer.ConvertMillisecondsToTick(1500), 1, 67);

        Assert.True(writer.WriteToFile(path));
        var (exit, csv, error) = TestFiles.Run("midicsv", path);

        Assert.True(exit == 0, error);
        // Spaces around the fields are taken out, so that the rows can be compared as plain text.
        var rows = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => string.Join(",", l.Split(',').Select(f => f.Trim())))
            .ToList();
        // The 2 is the number of tracks: the tempo sits in the first and the notes in the second.
        Assert.Contains("0,0,Header,1,2,240", rows);
        Assert.Contains("1,0,Tempo,500000", rows);
        var notes = rows.Where(r => r.Contains("Note_", StringComparison.Ordinal)).ToList();
        // The file counts channels from 0, so the writer's channel 1 appears as 0. The ticks are
        // the milliseconds × 0.48: 1250 gives 600 and 1500 gives 720.
        Assert.Equal(
            [
                "2,0,Note_on_c,0,60,100",
                "2,480,Note_off_c,0,60,0",
                "2,600,Note_on_c,0,67,100",
                "2,720,Note_off_c,0,67,0",
            ],
            notes);
    }

    [RequiresFact(program: "midicsv")]
    public void A_note_still_open_is_closed_at_the_last_tick_so_the_file_stays_valid()
    {
        var folder = TestFiles.NewTempFolder();
        var path = Path.Combine(folder, "open.mid");
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, 100, 1, 64, 100, -1);
        writer.AddNoteOn(1, 0, 1, 60, 100, 480);

        Assert.True(writer.WriteToFile(path));
        var (exit, csv, error) = TestFiles.Run("midicsv", path);

        Assert.True(exit == 0, error);
        // The other note ends at 0 + 480, the last tick of the song, and that is where the open
        // note is closed in the file. The spaces belong to midicsv's own output, which is not
        // trimmed here.
        Assert.Contains("2, 480, Note_off_c, 0, 64, 0", csv, StringComparison.Ordinal);
        // The open note is at index 1 although it was added first, because the note at tick 0
        // sorts before it.
        Assert.Equal(-1, writer.Events[1].LengthTicks); // writing does not close the recorded note
    }

    /// <summary>
    /// All four times fall on whole ticks (2500 ms is 1200, 3125 ms is 1500), so rounding loses
    /// nothing and the milliseconds must come back exactly. The channel must come back as 1, not as
    /// the 0 stored in the file.
    /// </summary>
    [Fact]
    public void Writer_to_reader_round_trip_keeps_ticks_milliseconds_and_channel()
    {
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(0), 1, 60, 100, -1);
        writer.AddNoteOff(1, writer.ConvertMillisecondsToTick(1000), 1, 60);
        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(2500), 1, 72, 100, -1);
        writer.AddNoteOff(1, writer.ConvertMillisecondsToTick(3125), 1, 72);

        var reader = MidiFileReader.TryLoad(writer.Encode());

        Assert.NotNull(reader);
        var ons = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();
        Assert.Equal([(60, 0.0, 1000L, 1, 100), (72, 2500.0, 625L, 1, 100)],
            ons.Select(e => (e.Note, e.RealTimeMs, e.DurationMs, e.Channel, e.Velocity)));
        Assert.Equal(240, reader.TicksPerQuarter);
        Assert.Equal(3125, reader.LengthMs, 6);
    }

    // Notes of middle C as (tick, length): the key struck again while its first note still sounds, the
    // second note ending after the first, inside it, with it, or left open; a drum struck again on
    // channel 10 keeps both its notes as they are.
    [Theory]
    [InlineData(1, "0 480, 240 480")]
    [InlineData(1, "0 960, 240 240")]
    [InlineData(1, "0 480, 240 240")]
    [InlineData(1, "0 -1, 240 240, 600 120")]
    [InlineData(1, "0 480, 480 240, 600 480")]
    [InlineData(10, "0 480, 240 480")]
    public void A_take_with_a_key_struck_again_plays_the_same_once_written_and_read_back(int channel, string notes)
    {
        var writer = NewSongBookWriter();
        foreach (var note in notes.Split(", "))
        {
            var parts = note.Split(' ').Select(long.Parse).ToArray();
            writer.AddNoteOn(1, parts[0], channel, 60, 100, parts[1]);
        }
        // Starts after the last note of any row has ended (600 + 480 = 1080 at the latest), so the
        // song runs on to tick 1440.
        writer.AddNoteOn(1, 1200, 1, 64, 100, 240);

        var reader = MidiFileReader.TryLoad(writer.Encode())!;

        // A note-off in a file names a channel and a key, not which of two overlapping notes it
        // ends, so the notes themselves may come back different. What has to match is what is
        // played, hence the comparison of the two schedules.
        var played = SongSchedule.FromSequence(writer, 48000).Events.ToArray();
        var readBack = SongSchedule.FromReader(reader, 48000, string.Empty).Events.ToArray();
        Assert.Equal(played, readBack);
    }

    [Fact]
    public void Events_read_from_a_file_become_the_sequence_and_are_written_again_the_same()
    {
        // 480 ticks per quarter in the source: the writer re-times the notes by their milliseconds.
        byte[] file = [.. TestFiles.Header(0, 1, 480), .. TestFiles.Track(0, 0x90, 60, 90, 0x83, 0x60, 0x80, 60, 0, 0, 0xFF, 0x2F, 0)];
        // The delta 0x83 0x60 is 3 × 128 + 96 = 480 ticks, one quarter in this file. A quarter is
        // 500 ms at the default tempo, and 240 ticks in the writer.
        var loaded = MidiFileReader.TryLoad(file)!.GetEvents(0, long.MaxValue);
        var writer = NewSongBookWriter();

        writer.ReplaceEvents(loaded);
        var again = MidiFileReader.TryLoad(writer.Encode())!.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();

        var note = Assert.Single(writer.Events);
        Assert.Equal((0L, 240L, 90), (note.Tick, note.LengthTicks, note.Velocity)); // 480 source ticks = 500 ms
        Assert.Equal([(60, 0.0, 500L)], again.Select(e => (e.Note, e.RealTimeMs, e.DurationMs)));
    }

    /// <summary>
    /// An empty song is turned down before any file appears at the path, and the warning tells this
    /// case from a failed write.
    /// </summary>
    [Fact]
    public void Empty_sequence_writes_nothing_and_warns()
    {
        using var log = new LogCapture();
        var path = Path.Combine(TestFiles.NewTempFolder(), "empty.mid");

        Assert.False(NewSongBookWriter().WriteToFile(path));

        Assert.False(File.Exists(path));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "There are no MIDI events to write."));
    }

    [Fact]
    public void Failure_after_the_temporary_file_is_written_keeps_the_old_song_and_leaves_no_temporary_file()
    {
        using var log = new LogCapture();
        var folder = TestFiles.NewTempFolder();
        var path = Path.Combine(folder, "Twinkle.mid");
        File.WriteAllBytes(path, [1, 2, 3]);
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        // The hook runs once the temporary file is written and before it takes the old song's
        // place, so throwing here stands for a failure at the last moment.
        writer.BeforeReplaceHook = _ => throw new IOException("No space left on device");

        Assert.False(writer.WriteToFile(path));

        // The old content need not be a real song; three known bytes are enough to show that it
        // was not touched.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(folder));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("No space left on device", warning.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a folder where the file should be")]
    [InlineData("a folder that does not exist")]
    public void Write_that_cannot_complete_returns_false_warns_and_leaves_no_temporary_file(string situation)
    {
        using var log = new LogCapture();
        var folder = TestFiles.NewTempFolder();
        // The text of the row picks the case: a path already taken by a folder, or one whose
        // parent folder is missing.
        var path = situation.StartsWith("a folder where", StringComparison.Ordinal)
            ? Path.Combine(folder, "song.mid")
            : Path.Combine(folder, "missing", "song.mid");
        if (situation.StartsWith("a folder where", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(path);
        }
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);

        Assert.False(writer.WriteToFile(path));

        Assert.Single(log.Warnings);
        // GetFiles lists files and not folders, so the folder made at the path does not count,
        // while a temporary file at any depth would.
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Saving_again_replaces_the_song()
    {
        var path = Path.Combine(TestFiles.NewTempFolder(), "Twinkle.mid");
        var writer = NewSongBookWriter();
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        Assert.True(writer.WriteToFile(path));
        // The first save leaves the recorded notes in the writer, so the second file holds both
        // and the count at the end is 2.
        writer.AddNoteOn(1, 480, 1, 64, 100, 240);

        Assert.True(writer.WriteToFile(path));

        Assert.Equal(2, MidiFileReader.TryLoad(path)!.GetEvents(0, long.MaxValue).Count(e => e.IsNoteOn));
    }
}
