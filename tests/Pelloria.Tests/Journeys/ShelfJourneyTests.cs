/*
 * Drives the song list through taps, wheel turns and key presses to check how bundled shelf songs
 * behave beside the child's own. Each test starts a Journey with its own folder, opens the piano,
 * and then looks at list rows, the SongBook and the files on disk. Shelf songs are read from the
 * app's assets, so several tests end by checking that no .mid file landed in the child's folder.
 * Load, ScrollTo and TapKey perform the gestures, while Rows, Row and Titles read the list back.
 */
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The songs that come with the app, as a family finds them in the song list from the menu.</summary>
public sealed class ShelfJourneyTests
{
    /// <summary>
    /// These are file names with their extension, as ShelfRowName and KeyOf take them; the titles
    /// shown in the list come without it.
    /// </summary>
    private const string Starlight = "The Starlight Song.mid";
    private const string Twinkle = "Twinkle Twinkle Little Star.mid";

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_first_start_lists_the_shelf_under_its_heading_without_delete_buttons(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);

        // The child's folder is empty here, so row 0 is the heading and the 13 shelf songs fill
        // the rows after it. A song added to or taken from the shelf changes that count.
        var rows = Rows(journey);
        Assert.Equal(SongBookPaths.Name.ShelfHeading, rows[0].name);
        Assert.Equal(SongBookSongList.ShelfWord, rows[0].GetComponentInChildren<TextLabel>()!.text);
        var shelf = rows.Skip(1).Select(r => r.GetComponent<SongListRow>()!).ToList();
        Assert.Equal(13, shelf.Count);
        Assert.All(shelf, row => Assert.True(row.shelf));
        Assert.All(shelf, row => Assert.False(row.scrapButton!.activeSelf));
        Assert.Contains("The Starlight Song", Titles(journey));
        Assert.Contains("Twinkle Twinkle Little Star", Titles(journey));
        Assert.False(journey.Active(SongBookPaths.ListCard + "/" + SongBookPaths.Name.List + "/EmptyHint"));
        // Nothing was copied into the child's folder.
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    [Fact]
    public void The_child_s_own_songs_come_first_and_the_shelf_follows_its_heading()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Zebra");
        journey.Tap(SongBookPaths.SaveButton);
        journey.Tap(SongBookPaths.OpenButton);

        // With one own song the order is fixed: Zebra in row 0, the heading in row 1 and the first
        // shelf song in row 2. Zebra leads although it sorts after the shelf titles, so the two
        // groups are not merged into one alphabet.
        var rows = Rows(journey);
        Assert.Equal("Zebra.mid", rows[0].name);
        Assert.False(rows[0].GetComponent<SongListRow>()!.shelf);
        Assert.True(rows[0].GetComponent<SongListRow>()!.scrapButton!.activeSelf);
        Assert.Equal(SongBookPaths.Name.ShelfHeading, rows[1].name);
        Assert.Equal(SongBookPaths.ShelfRowName("Are You Sleeping.mid"), rows[2].name);
    }

    [Fact]
    public void A_shelf_song_loads_plays_and_follows_from_the_app_s_own_files()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        Load(journey, Twinkle);
        var song = journey.Host.Find<global::SongBook>()!;
        Assert.Equal("Twinkle Twinkle Little Star", song.songTitle!.text);
        // The tune has 42 notes, and following it later must ask for the same 42 keys, so no note
        // is lost between loading and following.
        Assert.Equal(42, song.MidiFileWriter!.Events.Count);

        journey.Audible();
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(1f);
        Assert.True(journey.Audible());
        journey.Tap(SongBookPaths.PlayButton);

        journey.Tap(SongBookPaths.FollowButton);
        Assert.Equal(42, song.Following!.KeyCount);
        // Nothing has been pressed yet, so note 60 must be the first key the follower waits for.
        Assert.True(song.Following.IsWaitingFor(60));
    }

    [Fact]
    public void Saving_a_take_under_a_shelf_title_offers_the_next_free_title_and_the_shelf_song_stays()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Twinkle Twinkle Little Star");
        journey.Tap(SongBookPaths.SaveButton);

        // The first save is held back: the panel stays open with a free title already filled in.
        // That is why the second tap saves without any typing, and the file is named with the 2.
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Contains("Twinkle Twinkle Little Star 2", journey.Host.FindObject(SongBookPaths.SaveNotice)!.GetComponentInChildren<TextLabel>()!.text);
        journey.Tap(SongBookPaths.SaveButton);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        Assert.Equal(["Twinkle Twinkle Little Star 2.mid"], Directory.GetFiles(journey.Folder, "*.mid").Select(Path.GetFileName));

        journey.Tap(SongBookPaths.OpenButton);
        Assert.Contains(SongBookPaths.ShelfRowName(Twinkle), Rows(journey).Select(r => r.name));
    }

    [SoxFact]
    public void A_shelf_song_is_sent_out_as_its_own_file_and_as_a_sound_and_the_child_s_folder_gets_neither()
    {
        const string Sleeping = "Are You Sleeping.mid";
        using var journey = new Journey("desktop");
        // The target lies inside the journey's folder but one level down. GetFiles without a
        // search option looks only at the top level, so the exported song does not count against
        // the last check.
        var outside = Directory.CreateDirectory(Path.Combine(journey.Folder, "Family music")).FullName;
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle(SongBookPaths.ShelfRowName(Sleeping)));

        // The dialogs are swapped before each tap because the export asks for its target as soon
        // as the button is pressed. Waiting between the two keeps the second export from starting
        // while the first still runs.
        journey.Host.World.FileDialogs = new FamilyDialogs(Path.Combine(outside, "Sleeping.mid"));
        journey.Tap(SongBookPaths.SaveSongButton);
        WaitForExport(journey);
        journey.Host.World.FileDialogs = new FamilyDialogs(Path.Combine(outside, "Sleeping.wav"));
        journey.Tap(SongBookPaths.SaveSoundButton);
        WaitForExport(journey);

        var shelfFile = Path.Combine(journey.Host.World.Resources.AssetsRoot, SongShelf.FolderName, Sleeping);
        // Equal bytes mean the song is handed out as the shelf holds it, not written anew from the
        // loaded notes.
        Assert.Equal(File.ReadAllBytes(shelfFile), File.ReadAllBytes(Path.Combine(outside, "Sleeping.mid")));
        // soxi -D prints the length in seconds with a decimal point, hence the invariant culture.
        // The wide range only rules out a sound cut short or one that runs on.
        var seconds = double.Parse(Sox.Run("soxi", "-D", Path.Combine(outside, "Sleeping.wav")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 10, 60);
        // Amplitude is measured against a full scale of 1, so the sound must average above one
        // hundredth of it. A file of the right length but without notes fails here.
        Assert.True(Sox.Stat(Path.Combine(outside, "Sleeping.wav"), "RMS     amplitude") > 0.01, "the sound is nearly silent");
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    [Fact]
    public void Throwing_a_take_away_brings_back_the_shelf_song_that_was_on_the_roll()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        Load(journey, Twinkle);
        var song = journey.Host.Find<global::SongBook>()!;

        journey.Tap(SongBookPaths.NewSongButton);
        journey.RecordATake();
        // Closing the save panel only asks what to do with the take; the yes that follows throws
        // it away and sets off the reload of the earlier song.
        journey.Tap(SongBookPaths.SaveClose);
        journey.Tap(SongBookPaths.SaveConfirmYes);
        // Reloading spreads over frames, so they are run until it ends. The limit of 200 keeps a
        // stuck load from hanging the test; the checks below then judge what is on the roll.
        for (var i = 0; i < 200 && song.IsLoadingSong; i++)
        {
            journey.OneFrame();
        }

        Assert.Equal("Twinkle Twinkle Little Star", song.songTitle!.text);
        Assert.Equal(42, song.MidiFileWriter!.Events.Count);
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    [Fact]
    public void A_shelf_song_is_never_deleted_even_when_asked()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var file = Path.Combine(journey.Host.World.Resources.AssetsRoot, SongShelf.FolderName, Twinkle);
        var before = File.ReadAllBytes(file);

        // The list hides the delete button on shelf rows, so the two methods are called directly
        // to show that they refuse a shelf key by themselves.
        journey.Host.Do(() => song.DeleteMidiFile(SongShelf.KeyOf(Twinkle)));
        journey.Host.Do(() => song.AskToScrapSong(SongShelf.KeyOf(Twinkle)));
        journey.OneFrame();

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Contains(SongShelf.KeyOf(Twinkle), song.ShelfSongs);
        Assert.False(journey.Active(SongBookPaths.ListConfirm));
    }

    [Fact]
    public void Following_the_Starlight_Song_through_earns_its_star_which_a_relaunch_still_shows()
    {
        using var first = new Journey("desktop");
        first.OpenPiano();
        Load(first, Starlight);
        var song = first.Host.Find<global::SongBook>()!;
        first.Tap(SongBookPaths.FollowButton);
        // Taken before playing, because Following may be null once the song is finished.
        var keys = song.Following!.KeyCount;
        // One slip on the first note: every other key is right first time.
        TapKey(first, 84);
        // Each pass looks up the lowest note still waited for and plays it, so a chord is worked
        // off from its lowest key upwards. If the follower is unfinished but waits for no note in
        // its range, First throws instead of looping for ever.
        while (song.Following is { IsFinished: false } following)
        {
            var next = Enumerable.Range(FollowAlong.LowestNote, FollowAlong.HighestNote - FollowAlong.LowestNote + 1).First(following.IsWaitingFor);
            TapKey(first, next);
        }
        Assert.True(first.Active(SongBookPaths.RewardCard));
        // The slip on 84 costs the first key only. With 20 keys the card would have to say 19 of
        // 20.
        Assert.Equal("You played " + (keys - 1) + " of " + keys + " keys right first time!", first.Host.FindObject(SongBookPaths.RewardWords)!.GetComponent<TextLabel>()!.text);
        first.Tap(SongBookPaths.OpenButton);
        Assert.True(Row(first, SongBookPaths.ShelfRowName(Starlight)).starMark!.activeSelf);
        Assert.False(Row(first, SongBookPaths.ShelfRowName(Twinkle)).starMark!.activeSelf);
        first.Host.RunFor(1f); // the preferences are written within half a second of a change

        // The second journey opens on the first one's folder, where the preferences were left. The
        // first is not disposed until the method ends, so the star must come from what was written
        // while it ran, not from a save on closing.
        using var again = new Journey("desktop", folder: first.Folder);
        again.OpenPiano();
        again.Tap(SongBookPaths.OpenButton);
        Assert.True(Row(again, SongBookPaths.ShelfRowName(Starlight)).starMark!.activeSelf);
        Assert.False(Row(again, SongBookPaths.ShelfRowName(Twinkle)).starMark!.activeSelf);
        Assert.Empty(Directory.GetFiles(first.Folder, "*.mid"));
    }

    [Fact]
    public void An_own_song_s_star_goes_when_it_is_deleted_and_a_new_song_of_its_name_starts_without_one()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Tune");
        journey.Tap(SongBookPaths.SaveButton);
        var song = journey.Host.Find<global::SongBook>()!;
        // The take just saved is still on the roll, so it can be followed without loading it. One
        // press of note 60 completes it, which the next check confirms, whether the follower is
        // kept or dropped at the end.
        journey.Tap(SongBookPaths.FollowButton);
        TapKey(journey, 60);
        Assert.True(song.Following is null || song.Following.IsFinished);
        journey.Tap(SongBookPaths.OpenButton);
        Assert.True(Row(journey, "Tune.mid").starMark!.activeSelf);

        journey.Tap(SongBookPaths.SongRowScrap("Tune.mid"));
        journey.Tap(SongBookPaths.ListConfirmYes);
        journey.Tap(SongBookPaths.ListClose);
        // The second Tune gets the same file name as the deleted one. Stars are stored by file
        // name, so this fails if deleting leaves the old entry behind.
        journey.RecordATake();
        journey.Type("Tune");
        journey.Tap(SongBookPaths.SaveButton);
        journey.Tap(SongBookPaths.OpenButton);
        Assert.False(Row(journey, "Tune.mid").starMark!.activeSelf);
    }

    [Fact]
    public void A_song_brought_in_under_the_name_of_one_deleted_outside_the_app_has_no_star()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        // The star of a "Tune.mid" followed once and then removed in the file manager.
        journey.Host.Do(() => Pelloria.Engine.Storage.Preferences.SetInt("FollowStar:Tune.mid", 1));
        // The file waits in a subfolder, outside the list, until Drop brings it in. By then the
        // star entry for its name exists, so the import has to clear it.
        var source = Path.Combine(Directory.CreateDirectory(Path.Combine(journey.Folder, "Mail")).FullName, "Tune.mid");
        var writer = new Pelloria.Midi.SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        File.WriteAllBytes(source, writer.Encode());

        journey.Drop(source);
        journey.Tap(SongBookPaths.OpenButton);

        Assert.False(Row(journey, "Tune.mid").starMark!.activeSelf);
    }

    /// <summary>
    /// Runs frames until the export is neither asking nor saving. One frame passes before the flags
    /// are first read, so an export that raises them in that frame is not taken for finished. The
    /// limit is in real time, with short sleeps, because the saving does not advance by frames
    /// alone.
    /// </summary>
    private static void WaitForExport(Journey journey)
    {
        var export = journey.Host.Find<SongExport>()!;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        journey.OneFrame();
        while (export.IsSaving || export.IsAsking)
        {
            Assert.True(DateTime.UtcNow < deadline, "the song is still being saved after 60 s");
            Thread.Sleep(2);
            journey.OneFrame();
        }
    }

    /// <summary>
    /// Opens the list, brings the row into view, selects it and presses load, in that order: a tap
    /// needs a row on screen, and load acts on the selected one. Loading gets up to 200 frames, and
    /// a song still loading after that fails here rather than in the caller's checks.
    /// </summary>
    private static void Load(Journey journey, string shelfFile)
    {
        journey.Tap(SongBookPaths.OpenButton);
        ScrollTo(journey, SongBookPaths.ShelfRowName(shelfFile));
        journey.Tap(SongBookPaths.SongRowTitle(SongBookPaths.ShelfRowName(shelfFile)));
        journey.Tap(SongBookPaths.LoadButton);
        var song = journey.Host.Find<global::SongBook>()!;
        for (var i = 0; i < 200 && song.IsLoadingSong; i++)
        {
            journey.OneFrame();
        }
        Assert.False(song.IsLoadingSong);
    }

    // The wheel moves the list a row a notch, as a family scrolls down to a song out of view.
    private static void ScrollTo(Journey journey, string rowName)
    {
        var viewport = journey.Rect(SongBookPaths.ListCard + "/" + SongBookPaths.Name.List + "/" + SongBookPaths.Name.Viewport);
        var over = journey.ScreenCentre(viewport);
        // World y grows upwards, so a row lies too low while its middle is under the viewport's
        // bottom edge. With that edge at 100, a row from 70 to 110 has its middle at 90 and needs
        // another notch; from 85 to 125 it is at 105 and the loop stops. Positions are read afresh
        // on each pass because the rows move.
        for (var i = 0; i < 40 && Middle(journey.Rect(SongBookPaths.SongRow(rowName))) < Bottom(viewport); i++)
        {
            journey.Host.Input.Wheel(over, new System.Numerics.Vector2(0, -1));
            journey.OneFrame();
            journey.OneFrame();
        }
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 1 the upper left, so their mean is the middle height.
    /// </summary>
    private static float Middle(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0].Y + c[1].Y) / 2f;
    }

    private static float Bottom(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return c[0].Y;
    }

    /// <summary>
    /// Holds the key for a tenth of a second so that frames run while it is down, then gives the
    /// release a frame of its own. Both events use the same pointer number and point, which makes
    /// them one touch.
    /// </summary>
    private static void TapKey(Journey journey, int note)
    {
        var at = journey.KeyPoint(note);
        journey.Host.Input.PointerDown(1, at);
        journey.Host.RunFor(0.1f);
        journey.Host.Input.PointerUp(1, at);
        journey.OneFrame();
    }

    /// <summary>
    /// Gives the children in the order they are listed, heading included, so callers can check
    /// positions by index.
    /// </summary>
    private static List<Pelloria.Engine.Scene.SceneObject> Rows(Journey journey)
    {
        var rows = journey.Host.FindObject(SongBookPaths.SongRows)!.transform;
        return [.. Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i).sceneObject)];
    }

    private static SongListRow Row(Journey journey, string rowName) =>
        journey.Host.FindObject(SongBookPaths.SongRow(rowName))!.GetComponent<SongListRow>()!;

    /// <summary>
    /// The heading carries no SongListRow, and OfType drops the null it yields. Titles are worked
    /// out from the file names, not read from the labels, so shortening on screen does not affect
    /// them.
    /// </summary>
    private static List<string> Titles(Journey journey) =>
        [.. Rows(journey).Select(r => r.GetComponent<SongListRow>()).OfType<SongListRow>().Select(r => global::SongBook.SongListTitle(r.fileName))];
}
