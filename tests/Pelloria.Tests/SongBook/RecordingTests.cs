/*
 * Records key presses through the scene and checks the stored notes, the save panel, the log and
 * the playback controls afterwards. The same record button starts and ends a take, so tests tap it
 * twice, with KeyDown, RunFor and KeyUp between the taps setting the length of a note. A take
 * shows up in two places, the writer's Events in ticks and the static SequenceNotes with durations
 * in milliseconds, and the tests look at both. Key.A is middle C, note 60.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class RecordingTests
{
    [Fact]
    public void Holding_middle_C_for_a_second_after_the_count_in_records_one_note_at_tick_0_of_480_ticks_and_offers_to_save()
    {
        using var book = new SongBookHost();

        book.Tap(SongBookPaths.RecordButton);
        book.Host.RunFor(3f, 0.02f);
        book.Host.Input.KeyDown(Key.A);
        book.Host.RunFor(1f, 0.02f);
        book.Host.Input.KeyUp(Key.A);
        book.OneFrame();
        book.Tap(SongBookPaths.RecordButton);

        var note = Assert.Single(book.Song.MidiFileWriter!.Events);
        // The note starts at tick 0 although the key went down about 3 s after the record tap, so
        // the wait is not part of the song. At 240 ticks a beat and 120 beats a minute a beat
        // lasts 500 ms, which makes the 1 s hold 480 ticks.
        Assert.Equal((0L, 480L, 1, 1, 60, 100), (note.Tick, note.LengthTicks, note.Track, note.Channel, note.Note, note.Velocity));
        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Added buffer time of 500ms to the last note.");
        Assert.True(book.Active(SongBookPaths.SavePanel));
        Assert.False(book.Song.isRecording);
        Assert.Equal(0f, book.Song.CurrentTimeMs);
        // The 500 is the buffer named in the log line; it lengthens the last sequence note while
        // the event above keeps its 480 ticks.
        Assert.Equal(192_000 + 500, global::SongBook.SequenceNotes[^1].DurationMs);
    }

    [Fact]
    public void Record_on_and_off_without_a_key_shows_no_save_panel_and_logs_no_buffer()
    {
        using var book = new SongBookHost();

        book.Tap(SongBookPaths.RecordButton);
        book.Host.RunFor(0.5f, 0.02f);
        book.Tap(SongBookPaths.RecordButton);

        // Without a note there is nothing to lengthen and nothing to save, so both the buffer and
        // the panel stay away.
        Assert.Empty(book.Song.MidiFileWriter!.Events);
        Assert.False(book.Logged("Added buffer time of 500ms to the last note."));
        Assert.False(book.Active(SongBookPaths.SavePanel));
    }

    [Fact]
    public void A_key_still_held_when_recording_stops_stays_open_and_its_later_release_adds_nothing_to_the_sequence()
    {
        using var book = new SongBookHost();
        // A note played before recording must not reach the take, which is why the sequence is
        // checked for emptiness right after the record tap.
        book.Host.Input.KeyDown(Key.S);
        book.Host.Input.KeyUp(Key.S);
        book.OneFrame();

        book.Tap(SongBookPaths.RecordButton);
        Assert.Empty(global::SongBook.SequenceNotes);
        book.Host.Input.KeyDown(Key.A);
        book.Host.RunFor(0.5f, 0.02f);
        book.Tap(SongBookPaths.RecordButton);
        book.Host.Input.KeyUp(Key.A);
        book.OneFrame();

        var open = Assert.Single(book.Song.MidiFileWriter!.Events);
        // A length of -1 marks a note whose release was not recorded. The key comes up only after
        // the take has ended, so the value stays, yet the release still silences the note.
        Assert.Equal((60, -1L), (open.Note, open.LengthTicks));
        Assert.Single(global::SongBook.SequenceNotes);
        Assert.False(book.Sounding(60));
    }

    [Fact]
    public void ToggleReset_with_buttons_switches_both_toggles_off_and_runs_both_handlers()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        book.Host.Input.KeyDown(Key.D);
        book.Host.RunFor(2f, 0.02f);
        book.Host.Input.KeyUp(Key.D);
        book.OneFrame();
        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.3f, 0.02f);
        Assert.True(book.Audible());
        // Starting playback leaves the record toggle on, which gives the reset two toggles to
        // switch off at once.
        Assert.True(book.Song.recordBtn!.isOn && book.Song.playBtn!.isOn);

        book.Host.Do(() => book.Song.ToggleReset(true));
        book.Host.RunFor(0.3f, 0.02f);

        Assert.False(book.Song.recordBtn!.isOn || book.Song.playBtn!.isOn);
        // The record toggle's handler ended the recording with its buffer and save panel ...
        Assert.True(book.Logged("Added buffer time of 500ms to the last note."));
        Assert.True(book.Active(SongBookPaths.SavePanel));
        // ... and the play toggle's stopped the song and the clock.
        Assert.False(book.Song.SeqTimeUpdate);
        Assert.Equal(0f, book.Song.CurrentTimeMs);
        Assert.Equal(0f, book.Roll.timeline!.anchoredPosition.X);
        book.Host.Audio.Take();
        book.Host.RunFor(0.2f, 0.02f);
        Assert.False(book.Audible());
    }

    [Fact]
    public void Letters_typed_into_the_title_are_text_not_notes()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Song.ToggleMainDialogueWindow(0));
        book.OneFrame();

        book.Tap(SongBookPaths.TitleInput);
        // A real key press delivers both a key event and text, so both are sent. With the input
        // focused by the tap, the key event must not sound note 60.
        book.Host.Input.KeyDown(Key.A);
        book.Host.Input.TypeText("a");
        book.OneFrame();

        Assert.False(book.Sounding(60));
        Assert.Equal("a", book.Host.FindObject(SongBookPaths.TitleInput)!.GetComponent<InputField>()!.text);
    }
}
