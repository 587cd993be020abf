/*
 * Plays live notes and scheduled songs on a SynthEngine and judges what comes back: the samples,
 * the dispatch log and the song notifications. Calls such as PlayNote or PlaySchedule queue work
 * that is taken up as audio is rendered, so a test sends its commands and then renders through
 * Peak or Render to move time on. Time here is the count of rendered frames, not a clock, so two
 * engines given the same calls and frames can be compared sample by sample. The tests share
 * constants and helpers but no engine, since rendering changes its state.
 */
namespace Pelloria.Midi.Tests;

public sealed class SynthEngineTests
{
    private const int Rate = 48000;
    /// <summary>
    /// Counted in frames; a buffer holds two floats a frame, left and right interleaved, hence the
    /// doubled sizes below. At 48000 Hz a block lasts about 5.3 ms.
    /// </summary>
    private const int Block = 256;

    private static SynthEngine NewEngine() => new(TestFiles.PianoSoundFont, Rate);

    /// <summary>
    /// Renders the given number of blocks and returns the largest absolute sample on either side.
    /// The engine moves on by that much, so some callers ignore the result and use it only to let
    /// time pass.
    /// </summary>
    private static float Peak(SynthEngine engine, int blocks)
    {
        var buffer = new float[Block * 2];
        float peak = 0;
        for (var b = 0; b < blocks; b++)
        {
            engine.Render(buffer);
            foreach (var s in buffer)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return peak;
    }

    /// <summary>
    /// Each call makes a new instance, which matters because a press is stopped by the event that
    /// started it, not by its key alone.
    /// </summary>
    private static NoteEvent Note(int key) => new() { Note = key };

    [Fact]
    public void A_played_note_sounds_within_one_block_at_a_clearly_audible_level()
    {
        var engine = NewEngine();
        engine.WarmUp();
        // Exactly zero, not merely quiet: warming up must leave nothing to be heard.
        Assert.Equal(0, Peak(engine, 2));

        engine.PlayNote(Note(60));

        Assert.True(Peak(engine, 1) > 0.01f);
        var peak = Peak(engine, 40);
        // Near 0.20: with the keys evened, middle C sits 3 dB under the keyboard's mean level.
        Assert.InRange(peak, 0.15f, 0.5f);
    }

    /// <summary>
    /// The counts put the note at different places against the engine's internal steps: none
    /// rendered before, one frame, an odd stretch, and one frame short of a block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(255)]
    public void A_played_note_starts_within_one_step_however_many_frames_were_rendered_before(int framesBefore)
    {
        var engine = NewEngine();
        engine.Render(new float[framesBefore * 2]);

        engine.PlayNote(Note(60));

        var buffer = new float[Block * 2 * 2];
        engine.Render(buffer);
        // Halving turns a sample index into a frame: sample 201 is the right side of frame 100.
        var onset = Array.FindIndex(buffer, s => Math.Abs(s) > 1e-6f) / 2;
        Assert.InRange(onset, 0, SynthEngine.StepFrames - 1);
    }

    [Fact]
    public void A_stopped_note_decays_to_near_silence_within_two_seconds()
    {
        var engine = NewEngine();
        var note = Note(60);
        engine.PlayNote(note);
        Peak(engine, 20);

        engine.StopNote(note);
        // Two seconds are 96000 / 256 = 375 blocks; 365 pass here and the last 10 are measured
        // below, so the limit holds at the end of the two seconds.
        Peak(engine, (2 * Rate / Block) - 10);

        Assert.True(Peak(engine, 10) < 0.001f);
    }

    [Fact]
    public void Stopping_a_note_twice_or_a_superseded_note_does_not_stop_the_newer_press()
    {
        var engine = NewEngine();
        var first = Note(60);
        var second = Note(60);
        engine.PlayNote(first);
        engine.PlayNote(second);

        // The second press has already taken the key over, so both stops name a press that no
        // longer owns it. The sound left after two seconds, which ends once the second is stopped,
        // shows whose it was.
        engine.StopNote(first);
        engine.StopNote(first);
        Peak(engine, (2 * Rate / Block) - 10);

        Assert.True(Peak(engine, 10) > 0.001f);
        engine.StopNote(second);
        Peak(engine, 2 * Rate / Block);
        Assert.True(Peak(engine, 10) < 0.001f);
    }

    [Fact]
    public void Live_release_does_not_cut_a_song_note_on_the_same_key()
    {
        var engine = NewEngine();
        var live = Note(60);
        var song = SongSchedule.FromEvents([new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = 4000 }], Rate, "hold");
        engine.PlayNote(live);
        engine.PlaySchedule(song);
        Peak(engine, 4);

        engine.StopNote(live);
        // About 2.02 s have been rendered when the measuring ends, well inside the song note's 4
        // s, so only a release that reached the wrong note could silence it.
        Peak(engine, (2 * Rate / Block) - 10);

        Assert.True(Peak(engine, 10) > 0.001f);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("cut")]
    [InlineData("finished")]
    [InlineData("replaced")]
    public void A_live_note_sounds_on_unchanged_whatever_becomes_of_the_song(string ending)
    {
        // The engine without a song is the reference: both get the same live note and render the
        // same frames, so the note has the same age in each when they are compared.
        var alone = NewEngine();
        var withSong = NewEngine();
        var song = SongSchedule.FromEvents([new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = 300 }, new NoteEvent { Note = 64, RealTimeMs = 0, DurationMs = 300 }], Rate, "song");
        alone.PlayNote(Note(67));
        withSong.PlayNote(Note(67));
        withSong.PlaySchedule(song);
        // Only 100 ms of the 300 ms notes have passed, so the endings below strike while the song
        // still sounds.
        Render(alone, Rate / 10);
        Render(withSong, Rate / 10);

        // "stopped" and "cut" make the same two calls in opposite order, as neither order may
        // touch the live note. "finished" has no case: the song runs out by itself in the
        // rendering that follows.
        switch (ending)
        {
            case "stopped":
                withSong.StopSchedule();
                withSong.SongNotesOff(immediate: true);
                break;
            case "cut":
                withSong.SongNotesOff(immediate: true);
                withSong.StopSchedule();
                break;
            case "replaced":
                withSong.SongNotesOff(immediate: true);
                withSong.PlaySchedule(SongSchedule.FromEvents([], Rate, "empty"));
                break;
        }
        // Past the song's end and its notes' release, where only the live note is left.
        Render(alone, 2 * Rate);
        Render(withSong, 2 * Rate);
        var expected = Render(alone, Rate / 4);
        var actual = Render(withSong, Rate / 4);

        Assert.True(Rms(expected) > 1e-3, "the live note was not heard at all");
        // What differs must stay below a thousandth of the note's own level, 60 dB down.
        Assert.True(Rms(Difference(expected, actual)) < Rms(expected) * 1e-3, $"the live note changed when the song was {ending}");
    }

    /// <summary>
    /// In the first case the second note ends at 700 ms although the first was written to last
    /// until 2500. In the second, the first note's written end at 700 ms must not release the
    /// second, which lasts until 1700.
    /// </summary>
    [Theory]
    [InlineData(2500, 200)] // a short note struck over a long one, as in a trill over a held bass
    [InlineData(700, 1200)] // a long note struck over a short one
    public void A_key_struck_again_in_a_song_takes_the_key_over_and_sounds_for_its_own_length(int firstMs, int secondMs)
    {
        var first = new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = firstMs };
        var second = new NoteEvent { Note = 60, RealTimeMs = 500, DurationMs = secondMs };
        var both = NewEngine();
        var firstUntilStruck = NewEngine();
        var secondAlone = NewEngine();
        both.PlaySchedule(SongSchedule.FromEvents([first, second], Rate, "both"));
        // Shortened to 500 ms, the moment of the second strike, so this engine releases the first
        // note just when the shared key should let it go.
        firstUntilStruck.PlaySchedule(SongSchedule.FromEvents([new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = 500 }], Rate, "first"));
        secondAlone.PlaySchedule(SongSchedule.FromEvents([second], Rate, "second"));

        var frames = 3 * Rate;
        var together = Render(both, frames);
        var apart = Sum(Render(firstUntilStruck, frames), Render(secondAlone, frames));

        // Like a piano's string: the first note lets go when the key is struck again, the second sounds
        // its own length, neither cut short nor held on by the other's release. The voices are
        // independent, so that sounds as the two apart, added.
        var window = Rate / 10;
        // Compared in 100 ms windows, so a fault in one short stretch is not averaged away over
        // three seconds. The small constant added to the limit keeps near-silent windows from
        // failing on rounding.
        for (var start = 0; start + window <= frames; start += window)
        {
            var expected = apart.AsSpan(2 * start, 2 * window).ToArray();
            var actual = together.AsSpan(2 * start, 2 * window).ToArray();
            Assert.True(Rms(Difference(expected, actual)) <= (Rms(expected) * 1e-3) + 1e-6, $"the notes together differ from the notes apart {start * 1000 / Rate} ms in");
        }
    }

    /// <summary>
    /// Returns interleaved stereo. The last block is cut to what remains: 4800 frames take 18 full
    /// blocks and one of 192.
    /// </summary>
    private static float[] Render(SynthEngine engine, int frames)
    {
        var output = new float[frames * 2];
        for (var at = 0; at < frames; at += Block)
        {
            engine.Render(output.AsSpan(2 * at, 2 * Math.Min(Block, frames - at)));
        }
        return output;
    }

    /// <summary>
    /// Squares are summed as doubles to keep small differences; an empty array gives 0 instead of
    /// dividing by zero.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Sum(s => (double)s * s) / Math.Max(1, samples.Length));

    private static float[] Difference(float[] a, float[] b) => a.Zip(b, (x, y) => x - y).ToArray();

    private static float[] Sum(float[] a, float[] b) => a.Zip(b, (x, y) => x + y).ToArray();

    [Fact]
    public void Scheduled_notes_are_dispatched_at_their_sample_times_and_sound_within_one_block()
    {
        var engine = NewEngine();
        // Gives the engine room to record the sample time of each event it dispatches; two notes
        // make four, an on and an off each.
        engine.DispatchLog = new long[16];
        // Times chosen so that no event falls on a block boundary.
        var events = new[]
        {
            new NoteEvent { Note = 60, RealTimeMs = 100.01, DurationMs = 200 },
            new NoteEvent { Note = 64, Tick = 300, LengthTicks = 120 }, // 625 ms at 240 ticks per quarter, 120 bpm
        };
        var schedule = SongSchedule.FromEvents(events, Rate, "two notes");
        var expected = schedule.Events.ToArray().Select(e => e.SampleTime).ToArray();
        engine.PlaySchedule(schedule);

        var output = new List<float>();
        var buffer = new float[Block * 2];
        // 180 blocks are 46080 frames, enough to pass the last event at 42000.
        for (var b = 0; b < 180; b++)
        {
            engine.Render(buffer);
            output.AddRange(buffer);
        }

        Assert.Equal([4800L, 14400L, 30000L, 42000L], expected); // 300 ticks = 625 ms, 420 ticks = 875 ms
        Assert.Equal(expected, engine.DispatchLog[..engine.DispatchLogCount]);
        var onset = output.FindIndex(s => Math.Abs(s) > 1e-6f) / 2;
        Assert.InRange(onset, 4800, 4800 + Block);
    }

    [Fact]
    public void Song_start_and_end_notifications_reach_the_main_thread_with_their_reason()
    {
        var engine = NewEngine();
        var song = SongSchedule.FromEvents([new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = 100 }], Rate, "short");
        var seen = new List<SongNotification>();

        engine.PlaySchedule(song);
        // One block between commands lets the engine act on each before the next arrives, so the
        // song is truly running when it is replaced or stopped.
        Peak(engine, 1);
        engine.PlaySchedule(song);
        Peak(engine, 1);
        engine.StopSchedule();
        Peak(engine, 1);
        engine.PlaySchedule(song);
        Peak(engine, Rate / Block); // 100 ms of notes and the 500 ms tail fit in one second
        // Drained only once, at the end, so the notifications must have been kept in order. A
        // replaced song's end comes before the new start, and a start carries Finished as its
        // reason.
        engine.DrainNotifications(seen.Add);

        Assert.Equal(
            [
                new SongNotification(SongNotificationKind.Started, "short", SongEndReason.Finished),
                new SongNotification(SongNotificationKind.Ended, "short", SongEndReason.Replaced),
                new SongNotification(SongNotificationKind.Started, "short", SongEndReason.Finished),
                new SongNotification(SongNotificationKind.Ended, "short", SongEndReason.Stopped),
                new SongNotification(SongNotificationKind.Started, "short", SongEndReason.Finished),
                new SongNotification(SongNotificationKind.Ended, "short", SongEndReason.Finished),
            ],
            seen);
    }

    [Fact]
    public void Unreadable_soundfont_gives_one_warning_and_silence_but_songs_still_end()
    {
        // Opened before the engine is made, so a warning raised in the constructor is counted too.
        using var log = new LogCapture();
        var engine = new SynthEngine(new MemoryStream("not a soundfont"u8.ToArray()), Rate);
        var seen = new List<SongNotification>();

        engine.WarmUp();
        engine.PlayNote(Note(60));
        engine.PlaySchedule(SongSchedule.FromEvents([new NoteEvent { Note = 62, RealTimeMs = 0, DurationMs = 10 }], Rate, "x"));
        var peak = Peak(engine, Rate / Block);
        engine.DrainNotifications(seen.Add);

        Assert.False(engine.HasSoundFont);
        Assert.Single(log.Warnings);
        Assert.Equal(0, peak);
        Assert.Equal(SongEndReason.Finished, seen[^1].Reason);
    }

    [Fact]
    public void Notes_played_from_one_thread_while_another_renders_are_all_processed()
    {
        var engine = NewEngine();
        const int Presses = 20000;
        var sent = 0L;
        using var done = new CancellationTokenSource();
        var renderer = new Thread(() =>
        {
            var buffer = new float[Block * 2];
            while (!done.IsCancellationRequested)
            {
                engine.Render(buffer);
            }
            // Commands sent after the loop's last rendering may still be queued when it sees the
            // cancellation; this one takes them up.
            engine.Render(buffer);
        });
        renderer.Start();

        for (var i = 0; i < Presses; i++)
        {
            // A full queue drops commands by design (with a warning); this test is about order and loss.
            while (engine.PendingCommands > SynthEngine.CommandCapacity - 2)
            {
                Thread.SpinWait(20);
            }
            var note = Note(48 + (i % 37));
            engine.PlayNote(note);
            engine.StopNote(note);
            sent += 2;
        }
        done.Cancel();
        // The count is read only after the renderer has ended, so it is final: 20000 presses make
        // 40000 commands.
        renderer.Join();

        Assert.Equal(sent, engine.CommandsProcessed);
    }
}
