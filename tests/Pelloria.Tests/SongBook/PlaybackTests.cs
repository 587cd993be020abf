/*
 * Drives the play button with a loaded song, with nothing to play and with a fresh recording, and
 * checks the sound, the log, the toggles and the song clock against each other. Loaded songs are
 * written before Start and opened through the dialogue, while the recording is made by pressing
 * keys. Audible judges only what was rendered since the sound was last taken, so a test calls
 * Audio.Take() first when earlier sound must not count.
 */
using Pelloria.Engine.Input;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class PlaybackTests
{
    [Fact]
    public void A_loaded_song_shows_its_notes_on_the_roll_and_plays_them_under_the_current_title()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 400), (60, 500, 400), (67, 1000, 400), (67, 1500, 400));
        book.Start();

        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        book.Tap(SongBookPaths.LoadButton);

        // Loading fills both the roll and the writer's events, and swaps the record controls for
        // the playback ones.
        Assert.Equal(4, book.Roll.DisplayedNotes.Count);
        Assert.Equal("Twinkle", book.Song.songTitle!.text);
        Assert.False(book.Song.recordNav!.activeSelf);
        Assert.True(book.Song.playbackNav!.activeSelf);
        Assert.False(book.Song.openDialogue!.activeSelf);
        Assert.Equal(4, book.Song.MidiFileWriter!.Events.Count);

        book.Host.Audio.Take();
        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.5f, 0.02f);

        Assert.True(book.Audible());
        Assert.True(book.Logged("Start playing My Song"));
        Assert.True(book.Song.SeqTimeUpdate);
        // With the half second before, 3 s have run, past the last note's end at 1900 ms, so the
        // song ends by itself: the log says Finished, not Stopped, and the timeline is back at 0.
        book.Host.RunFor(2.5f, 0.02f);
        Assert.True(book.Logged("End playing My Song Finished"));
        Assert.False(book.Song.playBtn!.isOn);
        Assert.False(book.Song.recordBtn!.isOn);
        Assert.Equal(0f, book.Roll.timeline!.anchoredPosition.X);
    }

    [Fact]
    public void Play_with_nothing_recorded_or_loaded_plays_nothing_and_the_button_shows_play_again()
    {
        using var book = new SongBookHost();
        book.Host.Audio.Take();

        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.5f, 0.02f);

        // The tap switches the toggle on, so finding it off here shows that the scene took it back
        // itself when there was nothing to play.
        Assert.False(book.Audible());
        Assert.Equal(2, book.Host.Log.Lines.Count(l => l.Text == "0"));
        Assert.False(book.Song.SeqTimeUpdate);
        Assert.False(book.Song.playBtn!.isOn);
        Assert.True(book.Host.FindObject(SongBookPaths.PlayIconOff)!.GetComponent<SongBookGlyph>()!.enabled);
    }

    [Fact]
    public void Record_while_a_song_plays_stops_the_song_and_the_play_button_shows_play_again()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Long.mid", (60, 0, 3000), (64, 3000, 3000));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Long.mid"));
        book.Tap(SongBookPaths.LoadButton);
        // Loading a song hides the record controls, so they are brought back before RecordButton
        // is tapped further down.
        book.Host.Do(book.Song.ShowRecordingControls);
        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.5f, 0.02f);
        Assert.True(book.Song.playBtn!.isOn);

        book.Tap(SongBookPaths.RecordButton);
        book.Host.RunFor(0.3f, 0.02f);

        // The song lasts 6 s and under a second has run, so only the record tap can have ended it.
        Assert.True(book.Logged("End playing My Song Stopped"));
        Assert.True(book.Song.recordBtn!.isOn);
        Assert.True(book.Song.isRecording);
        Assert.False(book.Song.playBtn.isOn);
        Assert.True(book.Host.FindObject(SongBookPaths.PlayIconOff)!.GetComponent<SongBookGlyph>()!.enabled);
    }

    [Fact]
    public void Playing_a_recording_again_while_it_plays_starts_it_over_and_keeps_playing()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        // Four keys, each held 0.4 s with a 0.1 s gap, make a recording of about 2 s, long enough
        // to be still playing when it is started again.
        foreach (var key in (Key[])[Key.A, Key.S, Key.D, Key.F])
        {
            book.Host.Input.KeyDown(key);
            book.Host.RunFor(0.4f, 0.02f);
            book.Host.Input.KeyUp(key);
            book.Host.RunFor(0.1f, 0.02f);
        }
        book.Host.Do(() => book.Song.CloseMainDialogueWindow());

        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.6f, 0.02f);
        Assert.Contains(book.Host.Log.Lines, l => l.Text == "4");
        // Called directly because a tap on the button would switch the toggle off and stop the
        // song instead of starting it over.
        book.Host.Do(() => book.Song.TogglePlayback(true));
        book.Host.RunFor(0.2f, 0.02f);

        // The replaced song's end does not reset the controls: the new playback runs from its start.
        Assert.True(book.Song.playBtn!.isOn);
        Assert.True(book.Song.SeqTimeUpdate);
        // Only the 0.2 s since the restart may show. A clock that had simply run on would stand
        // near 800 ms, from 600 before the call and 200 after.
        Assert.InRange(book.Song.CurrentTimeMs, 150f, 260f);
        book.Host.Audio.Take();
        book.Host.RunFor(0.2f, 0.02f);
        Assert.True(book.Audible());

        book.Tap(SongBookPaths.PlayButton);
        Assert.False(book.Song.SeqTimeUpdate);
        // Drops the sound rendered up to the stop, so that the next 0.3 s alone must be silent.
        book.Host.Audio.Take();
        book.Host.RunFor(0.3f, 0.02f);
        Assert.False(book.Audible());
    }
}
