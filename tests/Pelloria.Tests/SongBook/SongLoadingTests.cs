/*
 * Drives the song book by taps on a headless host and checks what choosing a MIDI file does to the
 * title, the roll, the event list and the log. The hook in SongFileLoad.BeforeRead waits on a
 * gate, so a test can shut it before choosing a song, run frames while the read is held, and open
 * it to let the read end. The gate starts open, and tests that leave it alone load straight
 * through. Songs are written to the book's folder before Start, which is why those tests create
 * the host with start: false.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>Songs are read off the frame; what a folder of other people's songs brings.</summary>
public sealed class SongLoadingTests : IDisposable
{
    /// <summary>
    /// Created set, so reads pass at once until a test calls Reset.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(true);

    /// <summary>
    /// The hook is static, so it applies to whichever read comes next, not to one book. The 30
    /// second limit lets a held read go on by itself if a failed test never reaches Set.
    /// </summary>
    public SongLoadingTests() => SongFileLoad.BeforeRead = _ => _gate.Wait(TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        // Opened first, so that a read still waiting is let through before the event it waits on
        // is disposed.
        _gate.Set();
        SongFileLoad.BeforeRead = null;
        _gate.Dispose();
    }

    /// <summary>
    /// With wait true the callers check the loaded song straight after this returns. Pass false
    /// when the gate is shut, since that read can't end until the test opens the gate again.
    /// </summary>
    private static void Choose(SongBookHost book, string fileName, bool wait = true)
    {
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle(fileName));
        if (wait)
        {
            book.Tap(SongBookPaths.LoadButton);
        }
        else
        {
            book.Press(SongBookPaths.LoadButton);
        }
    }

    [Fact]
    public void While_a_song_is_read_the_frames_go_on_a_spinner_turns_and_then_title_controls_and_roll_change_together()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 400), (67, 500, 400));
        book.Start();
        // Searched with inactive objects included, because the spinner is hidden until a read has
        // lasted a while.
        var spinner = book.Host.Find<LoadSpinner>(includeInactive: true)!.sceneObject;
        _gate.Reset();

        Choose(book, "Twinkle.mid", wait: false);
        book.Host.RunFor(0.1f);
        Assert.False(spinner.activeSelf); // a quick read shows no flicker of a spinner
        // Now 0.4 s into the read. The spinner's delay must therefore lie between 0.1 s, where it
        // was still hidden, and this point.
        book.Host.RunFor(0.3f);

        Assert.True(book.Song.IsLoadingSong);
        Assert.True(spinner.activeSelf);
        var turned = spinner.transform.localRotation;
        book.Host.RunFor(0.2f);
        Assert.NotEqual(turned, spinner.transform.localRotation);
        // While the read is held, nothing of the new song may show: the old title, an empty roll
        // and the record controls are all still there.
        Assert.Equal("My Song", book.Song.songTitle!.text);
        Assert.Empty(book.Roll.DisplayedNotes);
        Assert.True(book.Song.recordNav!.activeSelf);

        _gate.Set();
        book.UntilSongLoaded();

        Assert.False(spinner.activeSelf);
        Assert.Equal("Twinkle", book.Song.songTitle!.text);
        Assert.Equal(2, book.Roll.DisplayedNotes.Count);
        // One event stands for a whole note, start and length together, so two notes give two
        // events and not four.
        Assert.Equal(2, book.Song.MidiFileWriter!.Events.Count);
        Assert.True(book.Song.playbackNav!.activeSelf);
        Assert.False(book.Song.recordNav!.activeSelf);
    }

    [Fact]
    public void A_recording_started_while_a_song_is_read_keeps_its_notes_when_the_read_ends()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 400), (67, 500, 400), (64, 1000, 400));
        book.Start();
        _gate.Reset();
        Choose(book, "Twinkle.mid", wait: false);

        // The recording starts while the read is still held, so the read ends with newer notes
        // already in place and its result must be dropped.
        SongFileTests.RecordMiddleC(book);
        _gate.Set();
        book.Host.RunFor(0.5f);

        Assert.False(book.Song.IsLoadingSong);
        // Twinkle also begins with note 60, so the pitch alone would not tell the two apart; the
        // count does, one recorded note against three in the file.
        Assert.Single(book.Song.MidiFileWriter!.Events);
        Assert.Equal(60, book.Song.MidiFileWriter.Events[0].Note);
        Assert.Single(book.Roll.DisplayedNotes);
        Assert.Equal("My Song", book.Song.songTitle!.text);
    }

    [Fact]
    public void Notes_off_the_keyboard_are_told_one_by_one_only_at_first_and_then_in_one_line_per_layout()
    {
        var notes = new List<NoteEvent>();
        for (var i = 0; i < 34; i++)
        {
            // i = 0 and i = 17 give 60. Of the rest, even ones give 30 and odd ones 100, so notes
            // fall off both ends of the keyboard.
            notes.Add(new NoteEvent { Note = i % 17 == 0 ? 60 : (i % 2 == 0 ? 30 : 100), RealTimeMs = i * 50, DurationMs = 40 }); // 2 on the keyboard, 32 off it
        }
        using var book = new SongBookHost();

        book.Host.Do(() => book.Roll.DisplayLoadedNotes(notes));
        // Laid out a second time to show that the allowance of single warnings starts afresh with
        // each layout; hence the factor 2 in the counts below.
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(notes));

        var warnings = book.Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        var told = Scroll.WarnedNotesOutsideKeyboard;
        Assert.Equal(2 * told, warnings.Count(w => w.EndsWith("not found in the mapping.", StringComparison.Ordinal)));
        // A note that is told costs five lines: one for the mapping and four for whiteKeyIds.
        Assert.Equal(2 * 4 * told, warnings.Count(w => w.EndsWith("not found in whiteKeyIds.", StringComparison.Ordinal)));
        Assert.Equal(2, warnings.Count(w => w == $"… and {32 - told} more notes outside the keyboard"));
        // Five lines per told note plus one summary, for two layouts. If 3 notes were told, that
        // would be 2 * (15 + 1) = 32. The exact total also rules out warnings of any other kind.
        Assert.Equal(2 * ((5 * told) + 1), warnings.Count);
        // 34 and not 68: the second layout replaces the bars of the first.
        Assert.Equal(34, book.Roll.DisplayedNotes.Count);
    }

    [Fact]
    public void A_loaded_song_off_the_keyboard_is_laid_on_the_keys_rows_without_a_warning()
    {
        var notes = new List<(int, int, int)>();
        for (var i = 0; i < 34; i++)
        {
            // The same pitches as in the test above, but coming through a file and the song list,
            // where notes off the keyboard must stay silent in the log.
            notes.Add((i % 17 == 0 ? 60 : (i % 2 == 0 ? 30 : 100), i * 50, 40));
        }
        using var book = new SongBookHost(start: false);
        book.WriteSong("Organ.mid", [.. notes]);
        book.Start();

        Choose(book, "Organ.mid");

        Assert.DoesNotContain(book.Host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(34, book.Roll.DisplayedNotes.Count);
        // A bar's parent must be one of the keyboard's rows, so notes without a key of their own
        // still hang on a row and not loose in the roll.
        Assert.All(book.Roll.DisplayedNotes, bar => Assert.StartsWith(SongBookPaths.Name.Row, bar.parent!.sceneObject.name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a file system that keeps Song.mid and Song.MID as two files; elsewhere the second
    /// write would land on the first.
    /// </summary>
    [Fact]
    public void Songs_whose_names_differ_only_in_case_are_listed_loaded_and_deleted_each_as_itself()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Song.mid", (60, 0, 400));
        book.WriteSong("Song.MID", (62, 0, 400), (64, 500, 400));
        book.Start();

        // Ordinal order puts capital M before small m, which fixes the expected sequence whatever
        // order the folder is read in.
        Assert.Equal(["Song.MID", "Song.mid"], book.Song.AvailableMidiFiles.Order(StringComparer.Ordinal));
        Choose(book, "Song.MID");
        // Notes 62 and 64 are only in Song.MID, so they prove which of the two files was read.
        Assert.Equal([62, 64], book.Song.MidiFileWriter!.Events.Select(e => e.Note));

        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowScrap("Song.MID"));
        book.Tap(SongBookPaths.ListConfirmYes);

        Assert.Equal(["Song.mid"], book.Song.AvailableMidiFiles);
        Assert.True(File.Exists(Path.Combine(book.Folder, "Song.mid")));
    }

    [Fact]
    public void A_song_with_more_notes_than_a_song_may_have_is_refused_with_the_reason_and_the_roll_keeps_what_it_had()
    {
        using var book = new SongBookHost(start: false);
        var writer = new SequenceWriter(240, 1, 120);
        // The loop runs to MaxNotes inclusive and so writes MaxNotes + 1 notes, the smallest song
        // that is over the limit.
        for (var i = 0; i <= MidiFileReader.MaxNotes; i++)
        {
            writer.AddNoteOn(1, i * 2, 1, 60 + (i % 12), 100, 2);
        }
        File.WriteAllBytes(Path.Combine(book.Folder, "Crowded.mid"), writer.Encode());
        book.Start();
        // One recorded note gives the roll and the event list something to lose if the refused
        // load cleared them.
        SongFileTests.RecordMiddleC(book);
        book.Host.Do(() => book.Song.CloseMainDialogueWindow());

        Choose(book, "Crowded.mid");

        var path = Path.Combine(book.Folder, "Crowded.mid");
        Assert.True(book.Logged($"The MIDI file {path} could not be read: It holds more than {MidiFileReader.MaxNotes} notes, more than a song here may have."));
        Assert.True(book.Logged("Failed to load MIDI events from the file."));
        Assert.Single(book.Roll.DisplayedNotes);
        Assert.Single(book.Song.MidiFileWriter!.Events);
    }
}
