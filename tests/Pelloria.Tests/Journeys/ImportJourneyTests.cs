/*
 * Checks what happens to a song file from outside the songs folder: it is copied in under a usable
 * title and opened, or refused with one notice and no copy. Each test writes its source with
 * Outside, hands it over with Journey.Drop, then compares the songs folder, the notice, the log
 * and the notes NoteOns reads from the loaded song. The songs are built as raw MIDI bytes, so the
 * expected notes can be read off the event lists. ReadOnlyFolder serves the one test that needs a
 * songs folder refusing writes.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Midi.Tests.Robustness;
using Pelloria.Scenes;
using static Pelloria.Midi.Tests.Robustness.Smf;

namespace Pelloria.Tests.Journeys;

/// <summary>Songs from elsewhere, dropped on the window or chosen with "Open a song…", as a family brings them in.</summary>
public sealed class ImportJourneyTests : IDisposable
{

    /// <summary>
    /// Kept apart from the journey's songs folder, so a file found there can only have been copied.
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string outside = Directory.CreateTempSubdirectory("pelloria-outside-").FullName;

    // A tempo track, a piano on channel 1, a flute on channel 2 and drums on channel 10.
    private static readonly byte[] BandSong = Concat(
        Header(1, 4, 96),
        Track([.. Tempo(0, 500000), .. EndOfTrack]),
        Track([0, 0x90, 60, 100, 0x60, 0x80, 60, 0, 0, 0x90, 64, 100, 0x60, 0x80, 64, 0, .. EndOfTrack]),
        Track([0, 0x91, 67, 90, 0x81, 0x40, 0x81, 67, 0, .. EndOfTrack]),
        Track([0, 0x99, 36, 120, 0x30, 0x89, 36, 0, 0, 0x99, 38, 120, 0x30, 0x89, 38, 0, .. EndOfTrack]));

    // One track holding three channels, drums among them.
    private static readonly byte[] OneTrackSong = Concat(
        Header(0, 1, 96),
        Track([0, 0x90, 60, 100, 0, 0x92, 55, 80, 0, 0x99, 42, 100, 0x60, 0x80, 60, 0, 0, 0x82, 55, 0, 0, 0x89, 42, 0, .. EndOfTrack]));

    /// <summary>
    /// Only the names go into the test data; the test finds the file again with Single, so each
    /// name in the corpus must be unique.
    /// </summary>
    public static TheoryData<string> CorpusNames => [.. EdgeCaseCorpus.All.Select(f => f.Name)];

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_dropped_song_of_several_tracks_is_copied_listed_and_opened_without_its_drums(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var source = Outside("Grandma's tune.midi", BandSong);

        journey.Drop(source);

        // The copy takes the .mid ending although the source is called .midi, while its bytes stay
        // the same, drums included.
        var copy = Path.Combine(journey.Folder, "Grandma's tune.mid");
        Assert.Equal(BandSong, File.ReadAllBytes(copy));
        var song = journey.Host.Find<global::SongBook>()!;
        Assert.Equal("Grandma's tune", song.songTitle!.text);
        Assert.Equal(copy, song.CurrentLoadedFile);
        // Notes 60 and 67 both start at tick 0 on different tracks, and 64 follows at tick 96, so
        // the tracks are merged by time rather than read one after another.
        Assert.Equal([60, 67, 64], NoteOns(song)); // in time order, the drums left out
        Assert.False(journey.Active(SongBookPaths.Notice));
        Assert.True(File.Exists(source), "the family's own file stays where it was");

        journey.Tap(SongBookPaths.OpenButton);
        Assert.NotNull(journey.Host.FindObject(SongBookPaths.SongRow("Grandma's tune.mid")));
    }

    // A bass C2, a high G6, an A3 and a C#6, all beyond the keys, a quarter note each at 120 beats a minute.
    private static readonly byte[] WideSong = Concat(
        Header(0, 1, 96),
        Track([0, 0x90, 36, 100, 0x60, 0x80, 36, 0, 0, 0x90, 91, 100, 0x60, 0x80, 91, 0, 0, 0x90, 57, 100, 0x60, 0x80, 57, 0, 0, 0x90, 85, 100, 0x60, 0x80, 85, 0, .. EndOfTrack]));

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_brought_in_song_beyond_the_keys_shows_plays_and_lights_each_note_on_the_key_an_octave_away(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();

        journey.Drop(Outside("Wide.mid", WideSong));

        var roll = journey.Host.Find<Scroll>()!;
        var song = journey.Host.Find<global::SongBook>()!;
        // Each bar on the row of the key it folds onto, in that key's colour: C4, G5, A4, and C#5 a sharp.
        Assert.Equal(4, roll.DisplayedNotes.Count);
        // White rows count down as the pitch rises: C4 is Row14, A4 lies five white keys higher on
        // Row9, and G5 eleven higher on Row3. Note 85 folds to 73, a black key, so its bar belongs
        // under Sharps.
        Assert.Equal(["Notes/Row14", "Notes/Row3", "Notes/Row9", "Sharps/Row6"], roll.DisplayedNotes.Select(b => b.parent!.parent!.sceneObject.name + "/" + b.parent.sceneObject.name));
        Assert.Equal(["FF6161", "7BD1D4", "7B7ED4"], roll.DisplayedNotes.Take(3).Select(BarHex));
        Assert.DoesNotContain(journey.Host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning);

        journey.Tap(SongBookPaths.PlayButton);
        // With no tempo event a quarter note lasts 500 ms, so the looks at 250, 750, 1250 and 1750
        // ms each fall in the middle of one note, away from the changes between keys.
        int[] lit = [.. Enumerable.Range(0, 4).Select(n => LitAt(journey, song, (n * 500) + 250))];
        Assert.Equal([60, 79, 69, 73], lit);
        Assert.True(journey.Audible(), "the song plays");
        // Folding touches only what is shown and lit: 36 lights key 60 and 91 lights 79, but the
        // events and the copied file keep the numbers they came with.
        Assert.Equal([36, 91, 57, 85], NoteOns(song)); // the song itself keeps its notes
        Assert.Equal(WideSong, File.ReadAllBytes(Path.Combine(journey.Folder, "Wide.mid")));
    }

    /// <summary>
    /// Writes the bar's colour as six hex digits. Channels run from 0 to 1, so 1 becomes FF;
    /// rounding comes before the cast, which would otherwise cut a value such as 96.9999 down to
    /// 96.
    /// </summary>
    private static string BarHex(Engine.UI.RectTransform bar)
    {
        var c = bar.Find(SongBookPaths.InBar.NoteImage)!.sceneObject.GetComponent<Engine.UI.Image>()!.color;
        return $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
    }

    // The one key lit at this time of the song clock.
    private static int LitAt(Journey journey, global::SongBook song, float ms)
    {
        // The song must be playing, since only its clock ends this loop. Times must be asked for
        // in rising order: the clock is not turned back, so an earlier time would be answered with
        // the keys lit now.
        while (song.CurrentTimeMs < ms)
        {
            journey.OneFrame();
        }
        // Range takes a count, hence the + 1 to include the highest key. Single fails when no key
        // or more than one is lit, and otherwise gives the note.
        return Assert.Single(Enumerable.Range(FollowAlong.LowestNote, FollowAlong.HighestNote - FollowAlong.LowestNote + 1), song.IsKeyLit);
    }

    [Fact]
    public void A_type_0_song_plays_its_channels_on_the_keys_and_a_second_copy_gets_a_free_name()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var source = Outside("Rain.MID", OneTrackSong);

        journey.Drop(source);
        journey.Drop(source);

        // Ordinal order puts the space before the full stop, so "Rain 2.mid" comes first; sorting
        // is needed because GetFiles promises no order.
        Assert.Equal(["Rain 2.mid", "Rain.mid"], Directory.GetFiles(journey.Folder, "*.mid").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var song = journey.Host.Find<global::SongBook>()!;
        Assert.Equal("Rain 2", song.songTitle!.text);
        // Both notes start at tick 0, so they are sorted before comparing rather than relying on
        // their order in the song. The 42 on the drum channel is missing.
        Assert.Equal([55, 60], NoteOns(song).Order());

        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(0.5f);
        Assert.True(journey.Audible(), "the brought-in song plays");
    }

    [Theory]
    [MemberData(nameof(CorpusNames))]
    public void Each_edge_case_file_is_either_brought_in_or_refused_with_one_message_and_nothing_copied(string name)
    {
        var file = EdgeCaseCorpus.All.Single(f => f.Name == name);
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        // The song list is opened first so that the refusal branch can check it is still there
        // once the notice is closed.
        journey.Tap(SongBookPaths.OpenButton);
        // Lines logged up to here are skipped below, so only what this drop causes is counted.
        var before = journey.Host.Log.Lines.Count;

        journey.Drop(Outside("edge.mid", file.Bytes));

        var refusals = journey.Host.Log.Lines.Skip(before).Count(l => l.Text.Contains("was not brought in", StringComparison.Ordinal));
        var songs = Directory.GetFiles(journey.Folder, "*.mid");
        // A null count fails this pattern just as 0 does, so both go to the refusal branch, which
        // tells them apart by message.
        if (file.NoteOns is > 0)
        {
            Assert.Equal(0, refusals);
            // The check and the load that opens the copy read the same bytes: what the reader says is said once.
            var said = journey.Host.Log.Lines.Skip(before).Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The MIDI file ", StringComparison.Ordinal))
                .GroupBy(l => l.Text[(l.Text.IndexOf(" holds ", StringComparison.Ordinal) + 1)..]).Where(g => g.Count() > 1).Select(g => g.Key);
            // Lines are grouped by their text from "holds" onwards, so the same finding counts as
            // repeated even if the part before it differs. If the word is missing, IndexOf gives
            // -1, the start becomes 0 and the whole line is compared.
            Assert.Empty(said);
            Assert.Equal(file.Bytes, File.ReadAllBytes(Assert.Single(songs)));
            Assert.False(journey.Active(SongBookPaths.Notice));
            Assert.Equal(file.NoteOns, NoteOns(journey.Host.Find<global::SongBook>()!).Count);
        }
        else
        {
            Assert.Equal(1, refusals);
            Assert.Empty(songs);
            // A refusal must not leave a half-written copy behind either, which the *.mid pattern
            // would miss.
            Assert.Empty(Directory.GetFiles(journey.Folder, ".*partial"));
            Assert.True(journey.Active(SongBookPaths.Notice));
            // The order matters: a file over the limit is reported as too big whatever its note
            // count, then null means damaged, and what remains is a readable file with no notes
            // for the piano.
            Assert.Equal(file.OverLimit ? SongImportCheck.TooBig : file.NoteOns is null ? SongImportCheck.Damaged : SongImportCheck.NoPianoNotes, journey.Host.Find<SongNotice>()!.text);
            journey.Tap(SongBookPaths.NoticeOk);
            Assert.False(journey.Active(SongBookPaths.Notice));
            Assert.True(journey.Active(SongBookPaths.LoadButton), "the song list is still there behind the message");
        }
    }

    [Theory]
    [InlineData("picture.png", SongImportCheck.NotASongFile)]
    [InlineData("missing.mid", SongImportCheck.CannotRead)]
    [InlineData("drums only.mid", SongImportCheck.NoPianoNotes)]
    public void Files_that_are_no_song_for_the_piano_are_refused_in_words(string fileName, string message)
    {
        using var journey = new Journey("small");
        journey.OpenPiano();
        var path = Path.Combine(outside, fileName);
        // The missing file is never written, so its path leads nowhere when it is dropped.
        if (fileName != "missing.mid")
        {
            // The picture holds just the first four bytes of a PNG. The drum song is well formed,
            // but its only note is on channel 10, so it is refused for its content and not as
            // damaged.
            File.WriteAllBytes(path, fileName.EndsWith(".png", StringComparison.Ordinal)
                ? [0x89, (byte)'P', (byte)'N', (byte)'G']
                : Concat(Header(0, 1, 96), Track([0, 0x99, 36, 100, 0x60, 0x89, 36, 0, .. EndOfTrack])));
        }

        journey.Drop(path);

        Assert.Equal(message, journey.Host.Find<SongNotice>()!.text);
        Assert.True(journey.Active(SongBookPaths.Notice));
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
        Assert.Equal("None", journey.Host.Find<global::SongBook>()!.CurrentLoadedFile);
    }

    /// <summary>
    /// Only path text is tested; no file is written. Signs a file system may forbid are dropped,
    /// tabs and line breaks become spaces, and CON, a reserved device name on Windows, gets a word
    /// added. "...mid" without its ending is only dots, so nothing is left and the fallback is
    /// used.
    /// </summary>
    [Theory]
    [InlineData("Song: part 1?.mid", "Song part 1")]
    [InlineData("Tab\tand\nline.mid", "Tab and line")]
    [InlineData(".hidden.mid", "hidden")]
    [InlineData("CON.mid", "CON song")]
    [InlineData("...mid", ImportTitle.Fallback)]
    public void A_name_the_songs_folder_cannot_hold_becomes_one_it_can(string fileName, string title) =>
        Assert.Equal(title, ImportTitle.From(Path.Combine(outside, fileName)));

    [Fact]
    public void A_drop_while_a_take_waits_to_be_saved_keeps_the_take()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        Assert.True(journey.Active(SongBookPaths.SavePanel));

        journey.Drop(Outside("Rain.mid", OneTrackSong));

        Assert.Equal(global::SongBook.BusyWithTake, journey.Host.Find<SongNotice>()!.text);
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
        journey.Tap(SongBookPaths.NoticeOk);
        // The notice came in between, so the title box is tapped again for the typing to reach it.
        journey.Tap(SongBookPaths.TitleInput);
        journey.Type("Mine");
        journey.Tap(SongBookPaths.SaveButton);
        var saved = Pelloria.Midi.MidiFileReader.TryLoad(Path.Combine(journey.Folder, "Mine.mid"));
        // Read back from disk, the saved song holds the take's single 60; the dropped song would
        // have brought 55 as well.
        Assert.Equal([60], saved!.GetEvents(0, long.MaxValue).Where(e => e.Command == Pelloria.Midi.NoteEvent.NoteOnCommand).Select(e => e.Note));
    }

    [Fact]
    public void Open_a_song_asks_the_system_dialog_and_the_chosen_file_is_brought_in_and_the_list_closes()
    {
        using var journey = new Journey("phone");
        // The null is the answer for a place to save, which this test never asks for.
        var dialogs = new FamilyDialogs(null);
        journey.Host.World.FileDialogs = dialogs;
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);

        // The dialog only reports that it was shown and hands over no path, so opening a song ends
        // in the same way as a drop.
        journey.Tap(SongBookPaths.ImportButton);
        Assert.Equal(1, dialogs.SongDialogsShown);
        journey.Drop(Outside("Lullaby.mid", OneTrackSong)); // the dialog's answer arrives as the host's drop

        Assert.True(File.Exists(Path.Combine(journey.Folder, "Lullaby.mid")));
        Assert.Equal("Lullaby", journey.Host.Find<global::SongBook>()!.songTitle!.text);
        Assert.False(journey.Active(SongBookPaths.LoadButton), "the list closes once the song is open");
    }

    /// <summary>
    /// With false no dialog is set, so the tap itself brings the notice. With true the dialog
    /// claims to have been shown and the failure is reported only afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_a_song_without_a_system_dialog_says_to_drop_the_file_instead(bool failsOnceAsked)
    {
        using var journey = new Journey("desktop");
        if (failsOnceAsked)
        {
            journey.Host.World.FileDialogs = new FamilyDialogs(null);
        }
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);

        journey.Tap(SongBookPaths.ImportButton);
        // Looked at before the failure is reported: a dialog that seems to be open must not bring
        // the notice yet.
        Assert.Equal(!failsOnceAsked, journey.Active(SongBookPaths.Notice));
        journey.Host.Input.FileDialogFailed();
        journey.OneFrame();

        Assert.True(journey.Active(SongBookPaths.Notice));
        Assert.Equal(global::SongBook.NoFileDialog, journey.Host.Find<SongNotice>()!.text);
    }

    [Fact]
    public void A_file_rewritten_while_it_is_brought_in_is_copied_as_the_bytes_that_were_checked()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var source = Outside("Rain.mid", OneTrackSong);
        // The hook runs between the reading of the source and the writing of the copy. A copy made
        // by reading the file again would hold BandSong instead.
        SongImportCheck.AfterRead = path => File.WriteAllBytes(path, BandSong); // another program saves over it
        try
        {
            journey.Drop(source);
        }
        finally
        {
            // The hook is static and would outlive this test, rewriting the files of later ones,
            // so it is cleared even when the drop throws.
            SongImportCheck.AfterRead = null;
        }

        Assert.Equal(OneTrackSong, File.ReadAllBytes(Path.Combine(journey.Folder, "Rain.mid")));
        Assert.Equal([55, 60], NoteOns(journey.Host.Find<global::SongBook>()!).Order());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_songs_folder_that_cannot_be_written_says_so_instead_of_asking_to_try_again()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var source = Outside("Rain.mid", OneTrackSong);
        // Declared after the journey and therefore disposed before it, so the folder can be
        // written to again by the time the journey ends.
        using var readOnly = ReadOnlyFolder.Over(journey.Folder);

        journey.Drop(source);

        Assert.Equal(global::SongBook.CopyFailedNotAllowed, journey.Host.Find<SongNotice>()!.text);
        Assert.True(journey.Active(SongBookPaths.Notice));
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    /// <summary>
    /// xUnit calls this after each test case. An IOException is swallowed, so a folder that cannot
    /// be removed does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(outside, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes the bytes under this name in the outside folder, replacing a file already there, and
    /// gives the full path to drop.
    /// </summary>
    private string Outside(string name, byte[] bytes)
    {
        var path = Path.Combine(outside, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Needs a loaded song, as MidiFileWriter is taken to be set. Notes come in the order of the
    /// song's events, unfolded.
    /// </summary>
    private static List<int> NoteOns(global::SongBook song) =>
        [.. song.MidiFileWriter!.Events.Where(e => e.Command == Pelloria.Midi.NoteEvent.NoteOnCommand).Select(e => e.Note)];
}

/// <summary>
/// Makes a folder one the app may not write to for as long as it lives: a read-only file system over it
/// for root (whom permissions do not stop), its permissions otherwise.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// Decides how Dispose undoes the change: unmounting when true, giving back the saved
    /// permissions when false.
    /// </summary>
    private readonly bool _mounted;
    private readonly UnixFileMode _mode;

    private ReadOnlyFolder(string folder, bool mounted, UnixFileMode mode)
    {
        _folder = folder;
        _mounted = mounted;
        _mode = mode;
    }

    public static ReadOnlyFolder Over(string folder)
    {
        // Read before anything changes, as this is the mode Dispose restores.
        var mode = File.GetUnixFileMode(folder);
        if (Environment.UserName == "root")
        {
            // The empty tmpfs hides the folder's own contents until it is unmounted, and the ro
            // option makes writes fail even for root.
            var (exit, error) = Run("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", folder);
            // Stops the test here, since going on with a writable folder would test nothing.
            Assert.True(exit == 0, "a read-only file system could not be mounted: " + error);
            return new ReadOnlyFolder(folder, mounted: true, mode);
        }
        // The owner may still list and enter the folder, but without the write bit no file can be
        // created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new ReadOnlyFolder(folder, mounted: false, mode);
    }

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", _folder);
        }
        else
        {
            File.SetUnixFileMode(_folder, _mode);
        }
    }

    private static (int Exit, string Error) Run(string program, params string[] arguments)
    {
        // Arguments are passed as separate items, so a folder name with spaces needs no quoting.
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        // Read to the end before waiting: a program that fills the error pipe would otherwise
        // block, and the wait would never finish.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
