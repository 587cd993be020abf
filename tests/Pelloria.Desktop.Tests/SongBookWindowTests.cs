/*
 * Plays one song through the song book window in four steps, each starting from the state the one
 * before left on screen and on disk. The test thread only sends input and polls.
 * SongBookView.Note, handed to WindowJourney as its per-frame callback, copies the game's state
 * into volatile fields, and the WaitFor conditions read those instead of touching the world. Every
 * tap is followed by such a wait, so no step acts on a screen that has not caught up.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The song book in a real window on a private X server, played with xdotool: record four notes with the
/// computer keys, save them under a typed title, open the list, load the song and play it. That the notes
/// sound is checked headless (the playback tests), where the mixed output can be read.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public SongBookWindowTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void Record_A_S_D_F_save_as_Twinkle_load_it_from_the_list_and_play_it()
    {
        var game = new SongBookView();
        using var j = new WindowJourney(_x, "medium", scene: "SongBook", mute: true, everyFrame: game.Note);

        j.Step("record four notes with the computer keys", () =>
        {
            j.Tap("the record button", w => w.FindObject(Scenes.SongBookPaths.RecordButton)?.transform);
            j.WaitFor(() => game.Recording, "recording after a click on the record button");
            foreach (var key in (string[])["a", "s", "d", "f"])
            {
                // Each key is held for 0.25 s and released 0.1 s before the next goes down, so the
                // four notes never overlap and each one completes.
                j.XDoTool($"keydown {key} sleep 0.25 keyup {key} sleep 0.1");
            }
            j.WaitFor(() => game.CompletedNotes == 4, "four completed notes");
            // The same button starts and stops a recording, hence the record button's path here.
            j.Tap("the stop button", w => w.FindObject(Scenes.SongBookPaths.RecordButton)?.transform);
            j.WaitFor(() => game.SavePanelOpen, "the save panel after the recording");
        });

        j.Step("save as Twinkle", () =>
        {
            j.Tap("the title field", w => w.FindObject(Scenes.SongBookPaths.TitleInput)?.transform);
            j.XDoTool("type --delay 40 Twinkle");
            j.WaitFor(() => game.TypedTitle == "Twinkle", "the typed title");
            // The title is typed on the keyboard that also plays notes, so the count must still be
            // four: letters meant for the title must not land in the song.
            Assert.Equal(4, game.CompletedNotes);
            j.Tap("the save button", w => w.FindObject(Scenes.SongBookPaths.SaveButton)?.transform);
            var file = Path.Combine(j.DataFolder, "Twinkle.mid");
            j.WaitFor(() => File.Exists(file) && !game.SavePanelOpen, "Twinkle.mid in the data folder");
            var saved = MidiFileReader.TryLoad(file);
            Assert.NotNull(saved);
            // The keys a, s, d, f are the white keys from middle C: 60, 62, 64, 65. The range from
            // 0 to long.MaxValue takes in the whole file, so an extra note anywhere fails the
            // comparison.
            Assert.Equal([60, 62, 64, 65], saved.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => e.Note));
        });

        j.Step("load it from the list", () =>
        {
            j.Tap("the open button", w => w.FindObject(Scenes.SongBookPaths.OpenButton)?.transform);
            j.WaitFor(() => game.ListRows == 1, "the song list with one row");
            j.Tap("the song's row", w => w.FindObject(Scenes.SongBookPaths.SongRowTitle("Twinkle.mid"))?.transform);
            j.WaitFor(() => game.Selected == "Twinkle.mid", "the chosen row");
            j.Tap("the list's open button", w => w.FindObject(Scenes.SongBookPaths.LoadButton)?.transform);
            // ListRows falls to 0 once the dialogue is inactive, so this waits for the list to
            // close as well as for the notes to appear.
            j.WaitFor(() => game.DisplayedNotes == 4 && game.ListRows == 0, "the loaded song's four bars on the roll");
        });

        j.Step("play it to its end", () =>
        {
            j.Tap("the play button", w => w.FindObject(Scenes.SongBookPaths.PlayButton)?.transform);
            j.WaitFor(() => game.Playing, "the song playing");
            j.WaitFor(() => !game.Playing && game.PlayedToTheEnd, "the end of the song", 20_000);
        });
    }

    /// <summary>What the song book shows after each frame, noted on the program's thread so that the frame a song ends is not missed.</summary>
    private sealed class SongBookView
    {
        /// <summary>
        /// These fields are written on the program's thread and read on the test's, which is why
        /// they are volatile.
        /// </summary>
        public volatile bool Recording;
        public volatile bool SavePanelOpen;
        public volatile bool Playing;
        public volatile bool PlayedToTheEnd;
        public volatile int CompletedNotes;
        public volatile int ListRows;
        public volatile int DisplayedNotes;
        public volatile string TypedTitle = string.Empty;
        public volatile string Selected = string.Empty;

        public void Note(GameRuntime game)
        {
            if (game.World.FindObjectOfType<global::SongBook>() is not { } song)
            {
                // Without a song book in the world the fields keep their last values.
                return;
            }
            Recording = song.isRecording;
            CompletedNotes = global::SongBook.SequenceNotes.Count;
            var panel = game.World.FindObject(Scenes.SongBookPaths.SavePanel);
            SavePanelOpen = panel is not null;
            TypedTitle = game.World.FindObject(Scenes.SongBookPaths.TitleInput)?.GetComponent<Pelloria.Engine.UI.InputField>()?.text ?? string.Empty;
            // The child's own songs; the shelf's rows follow them.
            ListRows = song.openDialogue is { activeSelf: true } ? song.openContent?.GetComponentsInChildren<SongListRow>().Count(row => !row.shelf) ?? 0 : 0;
            var firstRow = song.openContent is { transform.childCount: > 0 } rows ? rows.transform.GetChild(0) : null;
            // Looks at the first row only, which is enough while the saved song heads the list.
            // The row object's name is the file name, such as "Twinkle.mid".
            Selected = firstRow?.Find("Highlight")?.sceneObject.activeSelf == true ? firstRow.sceneObject.name : string.Empty;
            DisplayedNotes = game.World.FindObjectOfType<Scroll>()?.DisplayedNotes.Count ?? 0;
            var playing = game.World.FindObjectOfType<SongFilePlayer>()?.IsPlaying ?? false;
            // Playing still holds the previous frame's value here, so this catches the one frame
            // in which playback stops. Assigning Playing first would lose that edge for good.
            // PlayedToTheEnd is never cleared again.
            if (Playing && !playing && song.playBtn is { isOn: false })
            {
                PlayedToTheEnd = true;
            }
            Playing = playing;
        }
    }
}
