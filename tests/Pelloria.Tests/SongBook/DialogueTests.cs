/*
 * Checks the song book's dialogues: the song list with its choice, highlight and deletion, the
 * title edit, and what can be pressed while a recording runs or the list is open. Tests that need
 * songs create the host unstarted, write the files, and only then call Start. After that they
 * mostly tap through SongBookPaths as a player would and read the state back from the scene and
 * from book.Song. Titles and Highlighted summarise the rows of the list for the assertions.
 */
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class DialogueTests
{
    [Fact]
    public void Opening_a_dialogue_of_five_children_at_0_switches_off_1_and_2_keeps_0_3_4_and_shows_1()
    {
        using var book = new SongBookHost();
        var children = new SceneObject[5];
        book.Host.Do(() =>
        {
            var dialogue = new SceneObject("Dialogue");
            var window = new SceneObject(SongBookPaths.Name.Window, new Transform(), dialogue.transform);
            var content = new SceneObject(SongBookPaths.Name.ContentImage, new Transform(), window.transform);
            // The mix of states shows which children are touched. Children 0 and 4 must stay off
            // and 3 must stay on, while 1 and 2 both begin on and only 1 may be on afterwards.
            bool[] before = [false, true, true, true, false];
            for (var i = 0; i < 5; i++)
            {
                children[i] = new SceneObject("Child" + i, new Transform(), content.transform);
                children[i].SetActive(before[i]);
            }
            // The dialogue begins switched off, so the last assertion proves that the call opened
            // it.
            dialogue.SetActive(false);
            book.Song.scrapDialogue = dialogue;

            book.Song.ToggleMainDialogueWindow(0);
        });

        Assert.Equal([false, true, false, true, false], children.Select(c => c.activeSelf));
        Assert.True(book.Song.scrapDialogue!.activeSelf);
    }

    [Fact]
    public void The_list_shows_one_row_per_song_choosing_moves_the_highlight_and_closing_clears_the_choice()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 400));
        book.WriteSong("Lullaby.mid", (64, 0, 400));
        book.Start();

        book.Tap(SongBookPaths.OpenButton);
        var rows = book.Host.FindObject(SongBookPaths.SongRows)!.transform;
        // Each row is named after its file, extension included, and the rows follow the order of
        // AvailableMidiFiles.
        Assert.Equal(book.Song.AvailableMidiFiles, ListRows.Own(rows).Select(row => row.sceneObject.name));
        // Titles drop the extension. They are sorted here because the line above has already
        // checked the order.
        Assert.Equal(["Lullaby", "Twinkle"], Titles(rows).Order());
        Assert.Equal(0, Highlighted(rows));

        // Takes away the sound made so far, so that Audible answers for the next tap alone.
        book.Host.Audio.Take();
        book.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        Assert.True(book.Audible());
        Assert.Equal("Twinkle.mid", book.Song.SelectedFileName);
        Assert.True(rows.Find("Twinkle.mid")!.Find(SongBookPaths.Name.Highlight)!.sceneObject.activeSelf);
        book.Tap(SongBookPaths.SongRowTitle("Lullaby.mid"));
        // A count of one shows that the highlight left the first row when the second was chosen.
        Assert.Equal(1, Highlighted(rows));
        Assert.True(rows.Find("Lullaby.mid")!.Find(SongBookPaths.Name.Highlight)!.sceneObject.activeSelf);

        book.Host.Do(() => book.Song.CloseDialogueWindow());
        book.OneFrame();
        Assert.Equal(string.Empty, book.Song.SelectedFileName);
        book.Tap(SongBookPaths.OpenButton);
        // The list is opened a second time, so a count of two shows that the rows are not added on
        // top of the earlier ones.
        Assert.Equal(2, ListRows.Own(rows).Count);
        Assert.Equal(0, Highlighted(rows));
    }

    [Fact]
    public void Deleting_a_row_removes_its_file_with_the_scrap_sound_and_leaves_nothing_chosen()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Twinkle.mid", (60, 0, 400));
        book.WriteSong("Lullaby.mid", (64, 0, 400));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        // The song chosen here is not the one deleted below, so the test shows that a deletion
        // clears the choice even when the chosen song remains.
        book.Tap(SongBookPaths.SongRowTitle("Lullaby.mid"));

        book.Tap(SongBookPaths.SongRowScrap("Twinkle.mid"));
        Assert.True(book.Active(SongBookPaths.ListConfirm));
        // Tapping the scrap button only asks; the file has to stay until the question is answered
        // with yes.
        Assert.True(File.Exists(Path.Combine(book.Folder, "Twinkle.mid")));
        book.Host.Audio.Take();
        book.Tap(SongBookPaths.ListConfirmYes);

        Assert.True(book.Audible());
        Assert.False(File.Exists(Path.Combine(book.Folder, "Twinkle.mid")));
        var rows = book.Host.FindObject(SongBookPaths.SongRows)!.transform;
        Assert.Equal(["Lullaby"], Titles(rows));
        Assert.Equal(string.Empty, book.Song.SelectedFileName);
        // With nothing chosen, the load button must neither close the list nor load a song, so the
        // loaded file is still "None".
        book.Tap(SongBookPaths.LoadButton);
        Assert.True(book.Song.openDialogue!.activeSelf);
        Assert.Equal("None", book.Song.CurrentLoadedFile);
    }

    [Fact]
    public void Ending_the_title_edit_with_no_text_empties_the_title()
    {
        using var book = new SongBookHost();

        book.Host.Do(() => book.Song.HandleEndEdit(string.Empty));

        Assert.Equal(string.Empty, book.Song.songTitle!.text);
        Assert.Equal(string.Empty, book.Song.UserFileName);
    }

    [Fact]
    public void The_record_toggle_greys_out_the_open_button_while_recording()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        book.OneFrame();
        Assert.False(book.Song.btnOpen!.interactable);

        // Besides looking disabled, the button has to ignore a real tap, so the list stays closed.
        book.Tap(SongBookPaths.OpenButton);
        Assert.False(book.Song.openDialogue!.activeSelf);
    }

    /// <summary>
    /// Reads the visible titles in row order. A row without a title object or label makes the test
    /// fail with an exception.
    /// </summary>
    private static List<string> Titles(Transform rows) =>
        ListRows.Own(rows).Select(row => row.Find(SongBookPaths.InRow.Title)!.sceneObject.GetComponent<TextLabel>()!.text).ToList();

    /// <summary>
    /// Counts the song rows whose highlight object is on, so 0 means no choice and more than 1
    /// would mean that an old highlight was left behind.
    /// </summary>
    private static int Highlighted(Transform rows) =>
        ListRows.Songs(rows).Count(row => row.Find(SongBookPaths.Name.Highlight)!.sceneObject.activeSelf);
    [Theory]
    [InlineData(SettingsPaths.Gear)]
    [InlineData(SettingsPaths.Eyeball)]
    public void While_the_song_list_is_open_the_corner_buttons_lie_under_its_veil(string corner)
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.OpenButton);
        Assert.True(book.Active(SongBookPaths.ListVeil));
        // The state of the letters is remembered and not assumed, since the test only needs it to
        // be unchanged by the tap.
        var letters = book.Keyboard.LettersShown;

        book.Tap(corner);

        Assert.False(book.Active(SettingsPaths.Window));
        Assert.Equal(letters, book.Keyboard.LettersShown);
        // The tap must not reach the corner button, and it must not close the list either, so the
        // veil is still there.
        Assert.True(book.Active(SongBookPaths.ListVeil));
    }
}
