/*
 * Plays notes with computer keys and screen touches and follows them through the song book:
 * whether they sound, what KeysState holds while they are down, and what the sequence list, the
 * roll and the MIDI writer receive on release. Input given to Host.Input is handled in a later
 * frame, so a OneFrame, Step or RunFor comes before the checks. Recording decides much of the
 * outcome, since the clock runs and bars are drawn only while it is on. SequenceNotes is read
 * through the type and not through the host, so the counts rely on the list being empty when a
 * test starts.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class NoteInputTests
{
    [Fact]
    public void A_then_K_sound_together_and_releasing_A_stops_only_middle_C()
    {
        using var book = new SongBookHost();
        book.Host.Audio.Take();

        book.Host.Input.KeyDown(Key.A);
        book.OneFrame();
        book.Host.Input.KeyDown(Key.K);
        book.Host.RunFor(0.2f);

        Assert.True(book.Sounding(60) && book.Sounding(72));
        Assert.True(book.Audible());

        book.Host.Input.KeyUp(Key.A);
        book.OneFrame();

        Assert.False(book.Sounding(60));
        Assert.True(book.Sounding(72));
        // A note is listed when it is released, so K, still held, is not in the list yet. The
        // global:: prefix is needed because this namespace also ends in SongBook and would hide
        // the type.
        Assert.Single(global::SongBook.SequenceNotes);
        Assert.Equal(60, global::SongBook.SequenceNotes[0].Note);
        book.Host.RunFor(0.2f);
        Assert.True(book.Audible());
    }

    [Fact]
    public void Every_computer_key_plays_its_note_and_reports_sharpness_only_on_press()
    {
        using var book = new SongBookHost();
        // Recording must be on before the presses, or the roll would make no bars for the
        // ActiveNotes checks below.
        book.Host.Do(() => book.Song.isRecording = true);
        // The two arrays are paired by index: the eight white keys from A (60) to K (72), then the
        // five black ones from W (61) to U (70).
        Key[] keys = [Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.W, Key.E, Key.T, Key.Y, Key.U];
        int[] notes = [60, 62, 64, 65, 67, 69, 71, 72, 61, 63, 66, 68, 70];
        foreach (var key in keys)
        {
            book.Host.Input.KeyDown(key);
        }
        book.OneFrame();

        foreach (var note in notes)
        {
            Assert.True(book.Sounding(note), $"note {note} sounds");
        }
        // W is a sharp: its bar sits in the sharp row beside D's row.
        Assert.Equal("Sharps", book.Roll.ActiveNotes[61].parent!.parent!.sceneObject.name);
        // A sharp's row has the number of the white key just above it in pitch, so 61 shares 13
        // with D, note 62.
        Assert.Equal("Row13", book.Roll.ActiveNotes[61].parent!.sceneObject.name);
        Assert.Equal("Notes", book.Roll.ActiveNotes[60].parent!.parent!.sceneObject.name);

        foreach (var key in keys)
        {
            book.Host.Input.KeyUp(key);
        }
        book.OneFrame();
        Assert.All(notes, n => Assert.False(book.Sounding(n)));
        Assert.Equal(13, global::SongBook.SequenceNotes.Count);
        Assert.Empty(book.Roll.ActiveNotes);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_still_sounds_and_is_listed()
    {
        using var book = new SongBookHost();
        book.Host.Audio.Take();

        // Both events arrive before any frame runs, so the key is already up when the frame ends.
        // The press must still count: one listed note, and sound in the time after it.
        book.Host.Input.KeyDown(Key.A);
        book.Host.Input.KeyUp(Key.A);
        book.OneFrame();

        Assert.False(book.Sounding(60));
        Assert.Single(global::SongBook.SequenceNotes);
        book.Host.RunFor(0.1f);
        Assert.True(book.Audible());
    }

    [Fact]
    public void A_screen_tap_within_one_frame_still_sounds()
    {
        using var book = new SongBookHost();
        var e = book.ScreenCentre(book.Rect(SongBookPaths.Key("E")));
        book.Host.Audio.Take();

        book.Host.Input.PointerDown(1, e);
        book.Host.Input.PointerUp(1, e);
        book.OneFrame();

        Assert.Single(global::SongBook.SequenceNotes);
        Assert.Equal(64, global::SongBook.SequenceNotes[0].Note);
        book.Host.RunFor(0.1f);
        Assert.True(book.Audible());
    }

    [Fact]
    public void A_release_without_a_press_changes_nothing()
    {
        using var book = new SongBookHost();

        // The release handler is called directly for a note that was never pressed. It must leave
        // both the list and the last activity time as they were.
        book.Host.Do(() => book.Song.UIkeyUp(false, 60));

        Assert.Empty(global::SongBook.SequenceNotes);
        Assert.Equal(0f, book.Song.LastTimeActivity);
    }

    [Fact]
    public void Pressing_middle_C_on_screen_holds_the_note_while_the_pointer_slides_off_the_key()
    {
        using var book = new SongBookHost();
        var c = book.ScreenCentre(book.Rect(SongBookPaths.Key("C")));

        book.Host.Input.PointerDown(1, c);
        book.OneFrame();
        var note = book.Song.KeysState[60].Note;
        Assert.NotNull(note);
        // While a note is held its duration is -1; the real length is known only at release.
        Assert.Equal((144, 1, 100, 60, -1L), (note.Command, note.Channel, note.Velocity, note.Note, note.DurationMs));

        // The slide ends far from the key. Finding the same note object afterwards shows that the
        // note was neither ended nor started again.
        book.Host.Input.PointerMove(1, c + new Vector2(600, -400));
        book.Host.RunFor(0.2f);
        Assert.Same(note, book.Song.KeysState[60].Note);

        // The release happens away from the key, so it has to be matched to the key by pointer 1
        // and not by position.
        book.Host.Input.PointerUp(1, c + new Vector2(600, -400));
        book.OneFrame();
        Assert.False(book.Sounding(60));
        Assert.Single(global::SongBook.SequenceNotes);
    }

    [Fact]
    public void Two_fingers_hold_two_keys_and_each_release_ends_its_own()
    {
        using var book = new SongBookHost();
        var c = book.ScreenCentre(book.Rect(SongBookPaths.Key("C")));
        var cs = book.ScreenCentre(book.Rect(SongBookPaths.Key("Cs")));

        book.Host.Input.PointerDown(1, c);
        book.Host.Input.PointerDown(2, cs);
        book.OneFrame();
        Assert.True(book.Sounding(60) && book.Sounding(61));

        book.Host.Input.PointerUp(2, cs);
        book.OneFrame();
        Assert.True(book.Sounding(60));
        Assert.False(book.Sounding(61));
    }

    [Fact]
    public void Armed_recording_keeps_the_clock_at_zero_until_the_first_note()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Song.isRecording = true);

        // A full second passes with recording armed, and the clock must not move. The first note
        // then gets time 0 and starts the clock, so a recording has no silence at its front.
        book.Host.RunFor(1f);
        Assert.Equal(0f, book.Song.CurrentTimeMs);
        Assert.False(book.Song.SeqTimeUpdate);

        book.Host.Input.KeyDown(Key.D);
        book.OneFrame();
        Assert.True(book.Song.SeqTimeUpdate);
        Assert.Equal(0f, book.Song.KeysState[64].Time);
        book.Host.RunFor(0.5f);
        Assert.True(book.Song.CurrentTimeMs > 400f);
    }

    [Fact]
    public void A_note_held_for_one_and_a_quarter_seconds_while_recording_makes_a_bar_of_240()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Song.isRecording = true);

        book.Host.Input.KeyDown(Key.A);
        // The step that handles the press leaves the clock at 0. The 24 steps after it bring 24 ×
        // 50 = 1200 ms, and the release step makes it 1250.
        book.Host.Step(0.05f);
        for (var i = 0; i < 24; i++)
        {
            book.Host.Step(0.05f);
        }
        Assert.Equal(1200f * 192f / 1000f, book.Roll.ActiveNotes[60].Size.X, 3);
        // The bar is fetched before the release because it then leaves ActiveNotes. The same
        // object must turn up in DisplayedNotes.
        var bar = book.Roll.ActiveNotes[60];
        book.Host.Input.KeyUp(Key.A);
        book.Host.Step(0.05f);

        Assert.Equal(1250f, book.Song.CurrentTimeMs);
        // Staff units are 192 per 1000 ms, so 1250 ms gives 240.
        Assert.Equal(240f, bar.Size.X, 3);
        Assert.Same(bar, Assert.Single(book.Roll.DisplayedNotes));
        // Despite its name, DurationMs holds staff units times 1000 here: 240 × 1000. The MIDI
        // event below has its own scale, where 1250 ms becomes 600 ticks.
        Assert.Equal(240000L, Assert.Single(global::SongBook.SequenceNotes).DurationMs);
        Assert.Equal(240f, book.Song.LastTimeActivity, 3);
        var recorded = Assert.Single(book.Song.MidiFileWriter!.Events);
        Assert.Equal((0L, 600L, 60, 100, 1), (recorded.Tick, recorded.LengthTicks, recorded.Note, recorded.Velocity, recorded.Channel));
    }

    [Fact]
    public void Outside_recording_notes_start_at_the_stopped_clock_are_listed_and_draw_nothing()
    {
        using var book = new SongBookHost();
        // The clock is set by hand and stays at 500 ms, so the note starts at 500 × 192 / 1000 =
        // 96 and ends with length 0, however long the key is held.
        book.Host.Do(() => book.Song.CurrentTimeMs = 500f);

        book.Host.Input.KeyDown(Key.G);
        book.Host.RunFor(0.3f);
        Assert.Equal(96f, book.Song.KeysState[67].Time, 3);
        book.Host.Input.KeyUp(Key.G);
        book.OneFrame();

        Assert.Equal(500f, book.Song.CurrentTimeMs);
        Assert.Equal(0L, Assert.Single(global::SongBook.SequenceNotes).DurationMs);
        Assert.Empty(book.Roll.DisplayedNotes);
        Assert.Empty(book.Song.MidiFileWriter!.Events);
    }

    [Fact]
    public void Start_up_fills_the_key_table_and_the_song_list_from_the_songs_folder()
    {
        // The host is created without starting, so that the files are in the folder before the
        // first frame loads the scene and reads it.
        using var book = new SongBookHost(start: false);
        // A single byte is enough here, as the file only has to appear in the list by its name;
        // the .txt file must be left out.
        File.WriteAllBytes(Path.Combine(book.Host.DataDirectory, "Twinkle.mid"), [0]);
        File.WriteAllBytes(Path.Combine(book.Host.DataDirectory, "notes.txt"), [0]);
        book.OneFrame();

        Assert.True(book.Song.IsLoaded);
        Assert.Equal(127, book.Song.KeysState.Length);
        // Every entry's Key equals its index, 0 to 126, so the table can be indexed directly by
        // note number.
        Assert.All(book.Song.KeysState, (ks, i) => Assert.Equal((i, null), (ks.Key, (object?)ks.Note)));
        Assert.Equal(["Twinkle.mid"], book.Song.AvailableMidiFiles);
        Assert.Equal("My Song", book.Song.songTitle!.text);
        Assert.NotNull(book.Host.Find<Pelloria.Midi.LiveSynth>());
        Assert.NotNull(book.Host.Find<Pelloria.Midi.SongFilePlayer>());
        Assert.NotNull(book.Host.Find<Pelloria.SongBook.Scene>());
    }
}
