/*
 * Feeds MidiFileReader.TryLoad files that are odd, damaged or too large, and checks both what it
 * makes of them and the exact text of its warnings. Most songs are put together in memory from the
 * Smf helpers, imported statically, so a track's bytes can be read in the test; the size and pipe
 * tests need real files. Accepted songs are judged by the start, length and key of their notes,
 * and some go on through SequenceWriter or SongSchedule to show that the oddity does not travel
 * further. Refused ones must give null and a warning that names the song and the limit or cause.
 */
using Mono.Unix.Native;
using static Pelloria.Midi.Tests.Robustness.Smf;

namespace Pelloria.Midi.Tests.Robustness;

/// <summary>Files as families' folders hold them: bytes past a track's end, wire-only status bytes, patterns, pipes and giants.</summary>
public sealed class StrayBytesAndLimitsTests
{
    // Middle C from tick 0 to 96 (half a second at 96 ticks per quarter and 120 beats per minute).
    private static readonly byte[] MiddleC = [0, 0x90, 60, 100, 0x60, 0x80, 60, 0];

    public static TheoryData<string, byte[]> AfterEndOfTrack() => new()
    {
        // A chunk length that overstates the track: a note-on past the end, never ended.
        { "a note-on that never ends", [.. MiddleC, .. EndOfTrack, 0, 0x90, 64, 100] },
        // Two days of delta time after the end: a 48-hour note if the stray note-off closed the note.
        { "a note-off two days later", [0, 0x90, 60, 100, 0x60, 0xFF, 0x2F, 0, 0x8F, 0xFF, 0xFF, 0x7F, 0x80, 60, 0] },
        { "padding that is no event", [.. MiddleC, .. EndOfTrack, 0xFF, 0xFF, 0xFF] },
    };

    /// <summary>
    /// The stray delta 0x8F 0xFF 0xFF 0x7F is 33 554 431 ticks. At 192 ticks a second that is about
    /// 48.5 hours, so reading on past the end would show at once in the note's duration or the
    /// song's length.
    /// </summary>
    [Theory]
    [MemberData(nameof(AfterEndOfTrack))]
    public void A_track_ends_at_its_end_of_track_event_whatever_follows_in_its_chunk(string what, byte[] track)
    {
        using var log = new LogCapture();
        var reader = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track(track)), what);

        Assert.NotNull(reader);
        // Bytes after the end are passed over silently; they are no reason to warn about a song
        // that plays in full.
        Assert.Empty(log.Warnings);
        var note = Assert.Single(reader.GetEvents(0, long.MaxValue), e => e.IsNoteOn);
        Assert.Equal(60, note.Note);
        Assert.Equal(500, note.DurationMs);
        Assert.Equal(500, reader.LengthMs, 3);
    }

    /// <summary>
    /// Carries the stray bytes one step further: what the reader hands out is put into a writer,
    /// saved and read again, so a phantom event that slipped through the first reading would show
    /// up in the saved song.
    /// </summary>
    [Fact]
    public void A_song_read_past_stray_bytes_saves_and_reads_back_without_a_phantom_note()
    {
        var folder = TestFiles.NewTempFolder();
        var path = Path.Combine(folder, "Stray.mid");
        var read = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([.. MiddleC, .. EndOfTrack, 0x8F, 0xFF, 0xFF, 0x7F, 0x90, 72, 100])), "stray")!;
        var writer = new SequenceWriter(240, 1, 120);
        writer.ReplaceEvents(read.GetEvents(0, long.MaxValue));

        Assert.True(writer.WriteToFile(path));

        var back = MidiFileReader.TryLoad(path)!;
        var note = Assert.Single(back.GetEvents(0, long.MaxValue), e => e.IsNoteOn);
        Assert.Equal((60, 0.0, 500L), (note.Note, note.RealTimeMs, note.DurationMs));
        // The note ends at 500 ms. Had the stray delta time survived the trip, the song would last
        // two days.
        Assert.True(back.LengthMs < 1000, $"the saved song lasts {back.LengthMs} ms");
    }

    /// <summary>
    /// The same trip as the test before, but judged by midicsv, so that a mistake shared by this
    /// project's writer and reader cannot hide.
    /// </summary>
    [RequiresFact(program: "midicsv")]
    public void Midicsv_reads_the_song_saved_from_one_with_stray_bytes_as_one_half_second_note()
    {
        var path = Path.Combine(TestFiles.NewTempFolder(), "Stray.mid");
        var read = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([.. MiddleC, .. EndOfTrack, 0x8F, 0xFF, 0xFF, 0x7F, 0x90, 72, 100])), "stray")!;
        var writer = new SequenceWriter(240, 1, 120);
        writer.ReplaceEvents(read.GetEvents(0, long.MaxValue));
        Assert.True(writer.WriteToFile(path));

        var (exit, csv, error) = TestFiles.Run("midicsv", path);

        Assert.True(exit == 0, error);
        // A record is track, tick, type and then its values, for notes the channel, key and
        // velocity. Asking for more than two fields drops the empty last line, so f[2] below is
        // there to read.
        var records = csv.Split('\n').Select(l => l.Split(',').Select(f => f.Trim()).ToArray()).Where(f => f.Length > 2).ToList();
        // A note-on of velocity 0 is a note-off by the MIDI standard, so it must not count as a
        // second note.
        var on = Assert.Single(records, f => f[2] == "Note_on_c" && f[5] != "0");
        Assert.Equal(("0", "60"), (on[1], on[4]));
        // 500 ms at the writer's 480 ticks a second is tick 240. The largest end over the tracks
        // is taken, because a track without notes may end sooner.
        Assert.Equal(240, records.Where(f => f[2] == "End_track").Max(f => int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(0xF1, new byte[] { 0x23 })] // a time code quarter frame
    [InlineData(0xF2, new byte[] { 0x10, 0x20 })] // a song position
    [InlineData(0xF3, new byte[] { 0x05 })] // a song select
    [InlineData(0xF4, new byte[0])]
    [InlineData(0xF5, new byte[0])]
    [InlineData(0xF6, new byte[0])] // a tune request
    public void Wire_only_system_messages_are_skipped_with_their_data_and_one_warning_and_the_notes_around_them_play(int status, byte[] data)
    {
        using var log = new LogCapture();
        byte[] message = [(byte)status, .. data];
        // The message stands before, between and after the notes, which makes the 3 in the
        // warning. If its data bytes were not skipped with it, they would be read as the next
        // delta time. The second note starts with a full 0x90 after the message and ends by
        // running status with velocity 0.
        var reader = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([0, .. message, .. MiddleC, 0, .. message, 0, 0x90, 62, 100, 0x60, 62, 0, 0, .. message, .. EndOfTrack])), "scale");

        Assert.NotNull(reader);
        // Middle C ends at tick 96, where D starts, so the skipped messages have added no time.
        Assert.Equal([(60, 0.0, 500L), (62, 500.0, 500L)], reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => (e.Note, e.RealTimeMs, e.DurationMs)));
        var warning = Assert.Single(log.Warnings);
        Assert.Equal("The MIDI file scale holds 3 undefined status byte(s) (0xF1 to 0xF6); they were skipped.", warning.Text);
    }

    /// <summary>
    /// In an SMPTE division the high byte is the negative frame rate and the low byte the ticks per
    /// frame: 0xE7 is -25 and 0x28 is 40. 0xE3 (-29) stands for 29.97 frames. The last row needs
    /// exactly that figure, since 30000/1001 would give 99 999.9 ms and miss by more than the three
    /// decimals allowed.
    /// </summary>
    [Theory]
    [InlineData(0xE728, 1000, 1000.0)] // 25 frames of 40 ticks: 1000 ticks a second
    [InlineData(0xE850, 960, 500.0)] // 24 frames of 80 ticks
    [InlineData(0xE204, 120, 1000.0)] // 30 frames of 4 ticks
    [InlineData(0xE302, 5994, 100_000.0)] // 29.97 frames of 2 ticks: 5994 ticks are 100 s
    public void Smpte_timing_gives_each_tick_its_share_of_a_second_whatever_the_tempo(int division, int ticks, double expectedMs)
    {
        // A tempo change does not move SMPTE time.
        var reader = MidiFileReader.TryLoad(Concat(Header(0, 1, division), Track([.. Tempo(0, 250000), 0, 0x90, 60, 100, .. Vlq(ticks), 0x90, 64, 100, .. Vlq(ticks), 0x80, 64, 0, 0, 0x80, 60, 0, .. EndOfTrack])), "film");

        Assert.NotNull(reader);
        var ons = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();
        // The second note starts after the given ticks and lasts as many again, so its start and
        // its length both equal expectedMs and the song lasts twice that.
        Assert.Equal(expectedMs, ons[1].RealTimeMs, 3);
        Assert.Equal((long)Math.Round(expectedMs), ons[1].DurationMs);
        Assert.Equal(2 * expectedMs, reader.LengthMs, 3);
    }

    [Fact]
    public void A_file_of_more_tracks_than_a_song_may_have_is_refused_from_its_header()
    {
        using var log = new LogCapture();

        // 65 535 tracks declared, and not one of them there: refused before any is looked for.
        Assert.Null(MidiFileReader.TryLoad(Header(1, 0xFFFF, 96), "crowd"));

        // The header is all there is, so the count in the message can come from nowhere but its
        // track field.
        Assert.Equal($"The MIDI file crowd could not be read: It has 65535 tracks, more than the {MidiFileReader.MaxTracks} a song here may have.", Assert.Single(log.Warnings).Text);
    }

    /// <summary>
    /// One tick keeps one tempo, the last one set. 1000 changes at tick 0 leave 100000 + 999 =
    /// 100999, and of the two at tick 96 the 250000 wins over the 1000000.
    /// </summary>
    [Fact]
    public void Tempo_changes_set_again_and_again_at_one_moment_keep_the_last()
    {
        var track = new List<byte>();
        for (var i = 0; i < 1000; i++)
        {
            track.AddRange(Tempo(0, 100000 + i));
        }
        track.AddRange([.. Tempo(96, 1000000), .. Tempo(0, 250000), .. MiddleC, .. EndOfTrack]);

        var reader = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([.. track])), "tempos")!;

        // Reading out the whole map shows that the overridden changes are gone from it, not just
        // outvoted in a lookup.
        Assert.Equal([(0L, 100999), (96L, 250000)], Enumerable.Range(0, reader.TempoMap.Count).Select(i => (reader.TempoMap.TickAt(i), reader.TempoMap.MicrosecondsPerQuarterAt(i))));
        // 96 ticks at 100 999 µs a quarter, then the note of 96 ticks at a quarter of a second.
        var note = Assert.Single(reader.GetEvents(0, long.MaxValue), e => e.IsNoteOn);
        Assert.Equal((100.999, 250L), (note.RealTimeMs, note.DurationMs));
    }

    [Fact]
    public void The_patterns_of_a_type_2_file_play_one_after_another_each_at_its_own_tempo()
    {
        // Pattern 1: middle C, then a rest to beat 2 (one second at the default tempo).
        var first = Track([.. MiddleC, 0x60, 0xFF, 0x2F, 0]);
        // Pattern 2: twice as fast, E for one beat.
        var second = Track([.. Tempo(0, 250000), 0, 0x90, 64, 100, 0x60, 0x80, 64, 0, .. EndOfTrack]);
        // Pattern 3: no tempo of its own, so the default again, not pattern 2's; its note never ends, so
        // it lasts to the pattern's end, not to the song's.
        var third = Track([0, 0x90, 67, 100, 0x60, 0xFF, 0x2F, 0]);
        // Pattern 4: a rest of one beat before its A, so silence at the start of a pattern must
        // count as well.
        var fourth = Track([0x60, 0x90, 69, 100, 0x60, 0x80, 69, 0, .. EndOfTrack]);

        var reader = MidiFileReader.TryLoad(Concat(Header(2, 4, 96), first, second, third, fourth), "patterns")!;

        var notes = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => (e.Note, e.RealTimeMs, e.DurationMs)).ToList();
        // The patterns last 1000, 250, 500 and 1000 ms and so start at 0, 1000, 1250 and 1750. The
        // A comes one beat into the last, at 2250.
        Assert.Equal([(60, 0.0, 500L), (64, 1000.0, 250L), (67, 1250.0, 500L), (69, 2250.0, 500L)], notes);
        Assert.Equal(2750, reader.LengthMs, 3);

        var schedule = SongSchedule.FromReader(reader, 1000, "patterns");
        // At 1000 samples a second a sample is a millisecond. The two events at 1250 are the E
        // ending and the G starting where two patterns meet.
        Assert.Equal([0L, 500, 1000, 1250, 1250, 1750, 2250, 2750], schedule.Events.ToArray().Select(e => e.SampleTime));
    }

    /// <summary>
    /// The counterpart of the type 2 test: here both tracks count from the same tick 0, and laying
    /// them end to end would put the second note at 500 ms.
    /// </summary>
    [Fact]
    public void The_tracks_of_a_type_1_file_still_play_together()
    {
        var reader = MidiFileReader.TryLoad(Concat(Header(1, 2, 96), Track([.. MiddleC, .. EndOfTrack]), Track([0, 0x90, 64, 100, 0x60, 0x80, 64, 0, .. EndOfTrack])), "together")!;

        Assert.Equal([0.0, 0.0], reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => e.RealTimeMs));
    }

    /// <summary>
    /// Both rows go one message past what is allowed. Note-ons alone reach the limit at MaxNotes;
    /// note-offs have twice the room, because a full song holds an on and an off for each note.
    /// </summary>
    [Theory]
    [InlineData(100, MidiFileReader.MaxNotes + 1)] // note-ons, as running status
    [InlineData(0, (2 * MidiFileReader.MaxNotes) + 1)] // offs that end nothing
    public void A_song_with_more_notes_than_allowed_is_refused_with_the_limit_in_its_warning(int velocity, int messages)
    {
        // Sized in advance for three bytes a message, plus the first status byte and the end of
        // track, so the list need not grow while it fills.
        var notes = new List<byte>((3 * messages) + 8) { 0, 0x90, 60, (byte)velocity };
        for (var i = 1; i < messages; i++)
        {
            // Without a status byte the 0x90 of the first message stays in force, and with
            // velocity 0 these note-ons count as note-offs. The keys run from 36 to 95.
            notes.AddRange([0, (byte)(36 + (i % 60)), (byte)velocity]);
        }
        notes.AddRange(EndOfTrack);
        using var log = new LogCapture();

        Assert.Null(MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([.. notes])), "crowded"));

        Assert.Equal($"The MIDI file crowded could not be read: It holds more than {MidiFileReader.MaxNotes} notes, more than a song here may have.", Assert.Single(log.Warnings).Text);
    }

    /// <summary>
    /// The other side of the limit: MaxNotes notes, each with its own end, make 2 × MaxNotes
    /// messages, and that must still load.
    /// </summary>
    [Fact]
    public void A_song_of_exactly_the_most_notes_allowed_reads_whole()
    {
        // Each note lasts one tick and the next starts on the tick where it ends, so no two
        // overlap on the key.
        var notes = new List<byte>((6 * MidiFileReader.MaxNotes) + 8) { 0, 0x90, 60, 100, 1, 60, 0 };
        for (var i = 1; i < MidiFileReader.MaxNotes; i++)
        {
            notes.AddRange([0, 60, 100, 1, 60, 0]); // on and off, as running status
        }
        notes.AddRange(EndOfTrack);

        var reader = MidiFileReader.TryLoad(Concat(Header(0, 1, 96), Track([.. notes])), "full");

        Assert.NotNull(reader);
        Assert.Equal(MidiFileReader.MaxNotes, reader.GetEvents(0, long.MaxValue).Count(e => e.IsNoteOn));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var path = Path.Combine(TestFiles.NewTempFolder(), "Huge.mid");
        using (var stream = File.Create(path))
        {
            // A sound song stands at the front, so the size is the one thing left to refuse.
            stream.Write(Concat(Header(0, 1, 96), Track([.. MiddleC, .. EndOfTrack])));
            stream.SetLength(MidiFileReader.MaxFileBytes + 1); // sparse: no disk is spent on the rest
        }
        using var log = new LogCapture();

        Assert.Null(MidiFileReader.TryLoad(path));
        Assert.Null(MidiFileReader.TryLoad(File.OpenRead(path), "huge stream"));

        // The warnings come in the order of the two loads. For a path the message gives the file's
        // size; for a stream it says just that the limit is passed.
        Assert.Equal(
            [
                $"The MIDI file {path} could not be read: It holds {MidiFileReader.MaxFileBytes + 1} bytes, more than the {MidiFileReader.MaxFileBytes} bytes allowed.",
                $"The MIDI file huge stream could not be read: It holds more than the {MidiFileReader.MaxFileBytes} bytes allowed.",
            ],
            log.Warnings.Select(w => w.Text));
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until someone opens it for writing, and nobody does
    /// here, so the loader has to find out what the path is before it opens it.
    /// </summary>
    [Fact]
    public async Task A_named_pipe_under_a_song_name_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        var path = Path.Combine(TestFiles.NewTempFolder(), "Pipe.mid");
        Assert.Equal(0, Syscall.mkfifo(path, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));
        var sink = new Pelloria.Engine.Diagnostics.MemoryLogSink();

        // The load runs as a task of its own so that a blocked open fails the test instead of
        // hanging the run. The sink is set inside the task, where the load does its logging.
        var load = Task.Run(() =>
        {
            Pelloria.Engine.Diagnostics.Log.ContextSinks = [sink];
            return MidiFileReader.TryLoad(path);
        });

        // Whichever finishes first is returned: the load, or a delay of 20 seconds that stands for
        // a reader still waiting.
        var finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == load, "reading the pipe is still waiting");
        Assert.Null(await load);
        Assert.Equal($"The MIDI file {path} could not be read: It is not a regular file but a named pipe, a socket or a device.", Assert.Single(sink.Lines).Text);
    }
}
