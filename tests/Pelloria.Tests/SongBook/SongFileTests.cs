/*
 * Covers the life of a song file: saving a take under a title, listing, loading and deleting it,
 * and refusing bad titles, names and contents. RecordMiddleC supplies a take wherever something
 * must be there to save or to keep, and Load walks through the open dialogue. Most checks compare
 * the folder on disk with AvailableMidiFiles and the log, since the three have to agree. Tests
 * that need a song at the outset write it before Start.
 */
using Pelloria.Midi;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class SongFileTests
{
    [MidicsvFact]
    public void Saving_as_Twinkle_writes_a_midi_file_that_midicsv_reads_and_a_second_save_replaces_it()
    {
        using var book = new SongBookHost();
        RecordMiddleC(book);

        book.Type(SongBookPaths.TitleInput, "Twinkle");
        book.Tap(SongBookPaths.SaveButton);

        var path = Path.Combine(book.Folder, "Twinkle.mid");
        Assert.True(File.Exists(path));
        Assert.Equal("Twinkle", book.Song.songTitle!.text);
        Assert.Equal(["Twinkle.mid"], book.Song.AvailableMidiFiles);
        Assert.False(book.Active(SongBookPaths.SavePanel));
        Assert.True(book.Logged("MIDI file written: " + path));
        var rows = Midicsv.Rows(path);
        // Format 1 with two tracks and 240 ticks a beat; the tempo of 500000 microseconds a beat
        // is 120 beats a minute, so the 1 s hold spans 480 ticks. The file counts channels from 0,
        // so the recorder's channel 1 appears as 0.
        Assert.Contains("0,0,Header,1,2,240", rows);
        Assert.Contains("1,0,Tempo,500000", rows);
        Assert.Equal(["2,0,Note_on_c,0,60,100", "2,480,Note_off_c,0,60,0"], rows.Where(r => r.Contains("Note_", StringComparison.Ordinal)));

        // Saving from code replaces the song; the panel asks first (see the save journeys).
        var input = book.Song.scrapDialogue!.transform.Find(SongBookPaths.InDialogue.TitleInput)!.sceneObject.GetComponent<InputField>()!;
        book.Host.Do(() => input.text = "Twinkle");
        book.Host.Do(() => book.Song.SaveSequenceToFile(input));

        Assert.True(book.Logged("MIDI file written: " + path));
        Assert.Equal(["Twinkle.mid"], book.Song.AvailableMidiFiles);
        Assert.Single(Directory.GetFiles(book.Folder, "*.mid"));
    }

    [Fact]
    public void The_save_button_is_clickable_only_once_a_title_is_typed()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Song.ToggleMainDialogueWindow(0));
        book.OneFrame();
        var save = book.Host.FindObject(SongBookPaths.SaveButton)!.GetComponent<Button>()!;
        // The same button is checked before and after typing; a single letter is enough to enable
        // it.
        Assert.False(save.interactable);

        book.Type(SongBookPaths.TitleInput, "T");

        Assert.True(save.interactable);
    }

    [Fact]
    public void Saving_an_empty_recording_writes_no_file_and_claims_none()
    {
        using var book = new SongBookHost();
        var input = book.Song.scrapDialogue!.transform.Find(SongBookPaths.InDialogue.TitleInput)!.sceneObject.GetComponent<InputField>()!;
        // The title is a valid one, so the refusal can only come from the missing notes.
        book.Host.Do(() => input.text = "Nothing");

        book.Host.Do(() => book.Song.SaveSequenceToFile(input));

        // The pattern ends in a star so that a leftover whose name merely continues after .mid
        // would be found too.
        Assert.Empty(Directory.GetFiles(book.Folder, "*.mid*"));
        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "There are no MIDI events to write.");
        Assert.DoesNotContain(book.Host.Log.Lines, l => l.Text.StartsWith("MIDI file written: ", StringComparison.Ordinal));
        Assert.Empty(book.Song.AvailableMidiFiles);
    }

    /// <summary>
    /// The rows go by kind: empty, path separators, dot names and hidden files, control characters,
    /// characters Windows forbids, a dot or space at the end, Windows device names in any case,
    /// with an extension, a trailing space or a superscript digit, and finally titles with nothing
    /// visible to read, made of zero-width characters, bare combining marks or spaces.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("tab\there")]
    [InlineData("new\nline")]
    [InlineData("bell\u0007")]
    [InlineData("a<b")]
    [InlineData("a>b")]
    [InlineData("a:b")]
    [InlineData("say \"hi\"")]
    [InlineData("a|b")]
    [InlineData("why?")]
    [InlineData("star*")]
    [InlineData("ends with dot.")]
    [InlineData("ends with space ")]
    [InlineData("CON")]
    [InlineData("nul")]
    [InlineData("Aux.song")]
    [InlineData("COM1")]
    [InlineData("lpt9")]
    [InlineData("PRN ")]
    [InlineData("COM¹")]
    [InlineData("\u200B")]
    [InlineData("\u200D\uFEFF\u2060")]
    [InlineData("\u0301\u0308")]
    [InlineData("   ")]
    public void A_title_that_cannot_name_a_file_on_every_desktop_system_is_refused(string title)
    {
        using var book = new SongBookHost();
        RecordMiddleC(book);
        var input = book.Host.FindObject(SongBookPaths.TitleInput)!.GetComponent<InputField>()!;
        var save = book.Host.FindObject(SongBookPaths.SaveButton)!.GetComponent<Button>()!;

        // Taken after the recording, so the comparison shows just what the refused save would have
        // added.
        var before = EntriesButTheKeptTake(book.Folder);
        book.Host.Do(() => input.text = title);
        book.OneFrame();
        Assert.False(save.interactable);
        // The save is called directly as well, because the rule must hold in the method itself and
        // not only through the disabled button.
        book.Host.Do(() => book.Song.SaveSequenceToFile(input));

        Assert.Equal(before, EntriesButTheKeptTake(book.Folder));
        Assert.Equal("My Song", book.Song.songTitle!.text);
        Assert.Empty(book.Song.AvailableMidiFiles);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 200 characters pass and 201 fail.
    /// </summary>
    [Theory]
    [InlineData(201, false)]
    [InlineData(200, true)]
    public void Titles_are_limited_to_200_characters(int length, bool valid) =>
        Assert.Equal(valid, SongTitleRules.IsValid(new string('x', length)));

    /// <summary>
    /// Near misses of the refused titles: CONSOLE only begins with a device name, COM10 lies beyond
    /// COM9, a dot may stand inside and a space in front, and combining or zero-width characters
    /// are fine beside visible letters.
    /// </summary>
    [Theory]
    [InlineData("Twinkle")]
    [InlineData("Song 2")]
    [InlineData("Für Oma ♪")]
    [InlineData("a.b")]
    [InlineData("CONSOLE")]
    [InlineData("COM10")]
    [InlineData(" leading space")]
    [InlineData("Cafe\u0301")]
    [InlineData("\U0001F431 cat")]
    [InlineData("a\u200Bb")]
    public void Ordinary_titles_are_accepted(string title) => Assert.True(SongTitleRules.IsValid(title));

    [Fact]
    public void Deleting_Twinkle_removes_it_from_folder_and_list_and_deleting_it_again_warns()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 500));
        book.Start();

        book.Host.Do(() => book.Song.DeleteMidiFile("Twinkle.mid"));
        Assert.False(File.Exists(Path.Combine(book.Folder, "Twinkle.mid")));
        Assert.Empty(book.Song.AvailableMidiFiles);
        Assert.True(book.Logged("Deleted file: Twinkle.mid"));

        // The file is already gone, so the second call must end in a warning and not in an
        // exception.
        book.Host.Do(() => book.Song.DeleteMidiFile("Twinkle.mid"));
        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "File not found: Twinkle.mid");
    }

    [Fact]
    public void A_song_whose_name_holds_a_backslash_is_listed_loaded_and_deleted()
    {
        // Another program may name a file so: on this system the backslash is a letter, not a separator.
        using var book = new SongBookHost(start: false);
        book.WriteSong("a\\b.mid", (64, 0, 500));
        book.Start();

        Assert.Equal(["a\\b.mid"], book.Song.AvailableMidiFiles);
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("a\\b.mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.UntilSongLoaded();

        // The title is the whole file name without its extension; treating the backslash as a
        // separator would leave just "b".
        Assert.Equal("a\\b", book.Song.songTitle!.text);
        Assert.Equal([64], book.Song.MidiFileWriter!.Events.Select(e => e.Note));
        book.Host.Do(() => book.Song.DeleteMidiFile("a\\b.mid"));
        Assert.Empty(Directory.GetFiles(book.Folder, "*.mid"));
        Assert.True(book.Logged("Deleted file: a\\b.mid"));
    }

    /// <summary>
    /// The first name resolves to the file placed beside the songs folder, the second to the parent
    /// folder itself. Both get the same answer as a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("../Outside.mid")]
    [InlineData("..")]
    public void A_name_that_reaches_outside_the_songs_folder_is_neither_loaded_nor_deleted(string name)
    {
        using var book = new SongBookHost();
        var outside = Path.Combine(Path.GetDirectoryName(book.Folder)!, "Outside.mid");
        File.WriteAllBytes(outside, [1, 2, 3]);
        try
        {
            book.Host.Do(() => book.Song.DeleteMidiFile(name));

            Assert.True(File.Exists(outside));
            Assert.True(book.Logged("File not found: " + name));
        }
        finally
        {
            // The host's Dispose deletes only its own folder, so this file beside it has to be
            // removed here, even when an assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_damaged_song_is_listed_and_loading_it_shows_its_card_and_leaves_the_song_book_as_it_was()
    {
        using var book = new SongBookHost(start: false);
        File.WriteAllText(Path.Combine(book.Folder, "Broken.mid"), "this is not a MIDI file at all");
        File.WriteAllText(Path.Combine(book.Folder, "notes.txt"), "not listed");
        book.Start();
        // An unsaved take gives the song book something to lose; its bars and visible controls are
        // noted before the damaged file is loaded and compared afterwards.
        RecordMiddleC(book);
        book.Host.Do(() => book.Song.CloseMainDialogueWindow());
        var bars = book.Roll.DisplayedNotes.Count;
        var controls = (book.Song.recordNav!.activeSelf, book.Song.playbackNav!.activeSelf);

        // The list goes by the file's extension, not its contents: the damaged song is in it and
        // notes.txt is not.
        Assert.Equal(["Broken.mid"], book.Song.AvailableMidiFiles);
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Broken.mid"));
        book.Tap(SongBookPaths.LoadButton);

        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Failed to load MIDI events from the file.");
        Assert.True(book.Song.songNotice!.isShowing);
        Assert.Equal(global::SongBook.LoadRefusedWords("Broken"), book.Song.songNotice.text);
        Assert.Equal("My Song", book.Song.songTitle!.text);
        Assert.Equal(controls, (book.Song.recordNav.activeSelf, book.Song.playbackNav.activeSelf));
        Assert.Equal(bars, book.Roll.DisplayedNotes.Count);
        Assert.Single(book.Song.MidiFileWriter!.Events);
        // The dialogue closes although the load was refused, leaving the notice to tell the user.
        Assert.False(book.Song.openDialogue!.activeSelf);
        Assert.Equal("My Song", book.Song.UserFileName);
        // Nothing was loaded before, so the loaded file stays at "None"; after a good song it
        // would still name that one.
        Assert.Equal("None", book.Song.CurrentLoadedFile);
    }

    [Fact]
    public void A_damaged_song_loaded_after_a_good_one_keeps_the_good_one_on_the_roll_in_the_title_and_in_play()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Cat.mid", (60, 0, 500), (64, 500, 500), (67, 1000, 500));
        // Dog.mid opens with the MThd mark of a MIDI file, unlike the plain text in the test
        // above, and still has to be refused.
        File.WriteAllBytes(Path.Combine(book.Folder, "Dog.mid"), [(byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 1, 0, 9]);
        book.Start();
        book.Host.Do(() => book.Song.CloseMainDialogueWindow());
        Load(book, "Cat.mid");
        var catBars = book.Roll.DisplayedNotes.Count;
        var player = book.Host.Find<SongFilePlayer>()!;
        // Remembered to show that the player itself keeps the good song, not just the title and
        // the roll.
        var catSong = player.SongName;

        Load(book, "Dog.mid");

        Assert.True(book.Song.songNotice!.isShowing);
        Assert.Contains("\"Dog\"", book.Song.songNotice.text, StringComparison.Ordinal);
        Assert.Equal("Cat", book.Song.songTitle!.text);
        Assert.Equal(catBars, book.Roll.DisplayedNotes.Count);
        Assert.Equal(3, book.Song.MidiFileWriter!.Events.Count(e => e.IsNoteOn));
        Assert.Equal(catSong, player.SongName);
        // The loaded file is kept as a full path and still points to the last song that loaded
        // well.
        Assert.Equal(Path.Combine(book.Folder, "Cat.mid"), book.Song.CurrentLoadedFile);
        Assert.True(book.Song.playbackNav!.activeSelf);
    }

    [Fact]
    public void A_title_another_window_saved_a_moment_ago_gives_this_take_the_next_free_title()
    {
        using var book = new SongBookHost();
        RecordMiddleC(book);
        // The save panel found "Cat" free; the other window's song lands before this one's write.
        var other = Path.Combine(book.Folder, "Cat.mid");
        File.WriteAllBytes(other, new Midi.SequenceWriter(480, 1, 120).Encode());
        // The other window's bytes are kept so that the check below proves the file untouched, not
        // merely present.
        var theirs = File.ReadAllBytes(other);

        var saved = false;
        // Unlike SaveSequenceToFile, which replaces a song of the same title, this call must step
        // aside and take "Cat 2".
        book.Host.Do(() => saved = book.Song.TrySaveUnderTitle("Cat", out _));

        Assert.True(saved);
        Assert.Equal(theirs, File.ReadAllBytes(other));
        Assert.True(File.Exists(Path.Combine(book.Folder, "Cat 2.mid")));
        Assert.Equal("Cat 2", book.Song.songTitle!.text);
        // Ordinal order puts "Cat 2.mid" first, because a space sorts before a dot.
        Assert.Equal(["Cat 2.mid", "Cat.mid"], book.Song.AvailableMidiFiles.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The row is found by file name, so the song must already be listed. It returns once reading
    /// is over, whether the song was accepted or refused.
    /// </summary>
    private static void Load(SongBookHost book, string fileName)
    {
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle(fileName));
        book.Tap(SongBookPaths.LoadButton);
        book.UntilSongLoaded();
    }

    [Fact]
    public void Loading_a_missing_song_warns_and_forgets_the_loaded_file()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Gone.mid", (60, 0, 500));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Gone.mid"));
        // Deleted after its row was chosen, so the dialogue still offers a song that is no longer
        // on disk when Load is tapped.
        File.Delete(Path.Combine(book.Folder, "Gone.mid"));

        book.Tap(SongBookPaths.LoadButton);

        Assert.True(book.Logged("MIDI file not found: " + Path.Combine(book.Folder, "Gone.mid")));
        Assert.Equal("None", book.Song.CurrentLoadedFile);
        Assert.False(book.Song.openDialogue!.activeSelf);
    }

    /// <summary>
    /// Records note 60 held for 1 s, which is 480 ticks, and ends the take, leaving the save panel
    /// open. Recording must be off beforehand, since the first tap would otherwise end a take
    /// instead of starting one.
    /// </summary>
    internal static void RecordMiddleC(SongBookHost book)
    {
        book.Tap(SongBookPaths.RecordButton);
        book.Host.Input.KeyDown(Key.A);
        book.Host.RunFor(1f, 0.02f);
        book.Host.Input.KeyUp(Key.A);
        book.OneFrame();
        book.Tap(SongBookPaths.RecordButton);
    }

    // The recording's spare copy is rewritten on a worker meanwhile; only what the save did counts here.
    private static List<string> EntriesButTheKeptTake(string folder) =>
        [.. Directory.GetFileSystemEntries(folder).Where(p => !Path.GetFileName(p).Contains(TakeRecovery.FilePrefix, StringComparison.Ordinal)).Order()];
}
