/*
 * Drives the program through WindowJourney in one long run whose steps depend on their order. The
 * piano step supplies the key positions and idle screenshot used by the key presses, the recording
 * and the colour check after the song. The three recorded notes become the file that is then
 * listed, loaded and played. Steps wait on the state of the game's world, on the peak level handed
 * to the sound device or on the disk, and screenshots go to ScreenChecks. Some helpers and
 * AudiblePeak also serve MidiKeyboardWindowTests.
 */
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The whole way a family goes, in the real window: menu, piano, every key under the mouse, a recording
/// saved under a typed title, the song list, loading and playing it, home, the story, the settings, with
/// what matters on each screen read from a screenshot.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class RealWindowJourneyTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// Typed into the save panel, then expected as the file's name and as the label in the song
    /// list.
    /// </summary>
    private const string Title = "Lullaby";

    // Well above the dither and the tail of a released note, well below any played note.
    internal const float AudiblePeak = 0.002f;

    private readonly XvfbFixture _x;

    public RealWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_family_plays_records_saves_loads_and_plays_a_song_then_reads_the_story(string screen)
    {
        using var j = new WindowJourney(_x, screen);

        j.Step("the menu", () =>
        {
            j.WaitForScene("Start");
            j.Shoot("menu");
            ScreenChecks.LabelsInsideTheirBoxes(j);
        });

        j.Step("the settings on the menu", () =>
        {
            OpenSettings(j);
            ScreenChecks.SwitchKnobsInsideTracks(j, j.Shoot("menu-settings").Shot);
            ScreenChecks.LabelsInsideTheirBoxes(j);
            j.Tap("Sounds", _ => SettingsManager.Instance!.soundFX);
            ScreenChecks.SwitchKnobsInsideTracks(j, j.Shoot("menu-sounds-on").Shot);
            // The second tap puts the switch back where it began, so the later single tap in the
            // story starts from the same setting.
            j.Tap("Sounds", _ => SettingsManager.Instance!.soundFX);
            ScreenChecks.SwitchKnobsInsideTracks(j, j.Shoot("menu-sounds-off").Shot);
            j.Tap("the settings' close button", w => Named<Button>(w, Scenes.SettingsPaths.Name.CloseButton));
            j.WaitFor(() => !j.Ask(_ => SettingsManager.Instance!.window!.activeInHierarchy), "the settings panel to close");
        });

        // Declared outside the steps because later ones read what the piano step assigns.
        IReadOnlyList<ScreenChecks.KeySpot> keys = [];
        Screenshot idle = null!;
        j.Step("the piano from the menu", () =>
        {
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);
            keys = ScreenChecks.Keys(j);
            // Without this count an empty list would let the key loop below pass without pressing
            // anything.
            Assert.Equal(25, keys.Count);
            // Taken before any key is touched, as the picture each pressed key is compared with.
            idle = j.Shoot("piano").Shot;
            ScreenChecks.KeysInTheirColours(idle, keys);
            ScreenChecks.LabelsInsideTheirBoxes(j);
        });

        foreach (var key in keys)
        {
            j.Step($"a mouse press on key {key.Name} ({key.Note})", () =>
            {
                // Throws away the peak gathered so far, so that an earlier key's sound can't pass
                // for this one's.
                j.Game.TakePeak();
                j.Press(key.Press);
                try
                {
                    j.WaitFor(() => Held(j, key.Note), $"key {key.Name} ({key.Note}) held under the mouse", 5000);
                    j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, $"a sound from key {key.Name}", 5000);
                    var pressed = j.Shoot($"held-{key.Name}-{key.Note}").Shot;
                    ScreenChecks.KeyLooksPressed(idle, pressed, key);
                }
                finally
                {
                    // Lets go even when a check fails, so the mouse button isn't left down.
                    j.Release();
                }
                // The next key is pressed only after this one is seen released.
                j.WaitFor(() => !Held(j, key.Note), $"key {key.Name} let go", 5000);
            });
        }

        j.Step("record three notes", () =>
        {
            j.Tap("the record button", w => Song(w).recordBtn);
            // The button starts a count-in first; the notes wait until isRecording is true.
            j.WaitFor(() => j.Ask(g => Song(g.World).isRecording), "the recording after the count-in", 15_000);
            foreach (var key in keys.Where(k => k.Note is 60 or 64 or 67))
            {
                j.Press(key.Press);
                // Real pauses give the notes real lengths: 250 ms held and 100 ms between, a
                // little over a second for all three.
                Thread.Sleep(250);
                j.Release();
                Thread.Sleep(100);
            }
            // The same button that started the recording now stops it.
            j.Tap("the stop button", w => Song(w).recordBtn);
            // The save panel counts as open once an active input field can be found.
            j.WaitFor(() => j.Centre(ActiveInput) is not null, "the save panel's title field");
        });

        j.Step("save with a typed title", () =>
        {
            j.Shoot("save-panel");
            ScreenChecks.LabelsInsideTheirBoxes(j);
            j.Tap("the title field", ActiveInput);
            // Whatever the field holds first, it ends up holding only the typed title.
            j.Key("ctrl+a");
            // Clears the field even if the select-all did nothing: the strokes then remove up to
            // forty characters before the caret.
            j.Key("--repeat 40 BackSpace");
            j.Type(Title);
            j.Frames(3);
            // Checked before saving, so a typing fault shows here and not as a missing file.
            Assert.Equal(Title, j.Ask(g => ((InputField)ActiveInput(g.World)!).text));
            j.Shoot("title-typed");
            j.Tap("the save button", w => Named<Button>(w, Scenes.SongBookPaths.Name.BtnSave));
            var file = Path.Combine(j.DataFolder, Title + ".mid");
            j.WaitFor(() => File.Exists(file), $"{file} on disk");
            // No active input field is left once the panel has closed.
            j.WaitFor(() => j.Centre(ActiveInput) is null, "the save panel to close");
        });

        j.Step("the song list", () =>
        {
            j.Tap("the open button", w => Song(w).btnOpen);
            // The label appears only when the list is open and includes the saved song.
            j.WaitFor(() => j.Centre(w => Row(w, Title)) is not null, $"\"{Title}\" in the song list");
            j.Shoot("song-list");
            ScreenChecks.LabelsInsideTheirBoxes(j);
            j.Tap($"the row of {Title}", w => Row(w, Title));
            j.Tap("the list's open button", w => Named<Button>(w, Scenes.SongBookPaths.Name.BtnLoad));
            j.WaitFor(() => j.Centre(w => Named<Button>(w, Scenes.SongBookPaths.Name.BtnLoad)) is null, "the song list to close");
        });

        j.Step("play the loaded song", () =>
        {
            // Drops sound left from before, so the peak awaited next comes after this point.
            j.Game.TakePeak();
            j.Tap("the play button", w => Song(w).playBtn);
            j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, "the song's notes in the sound", 10_000);
            j.Shoot("playing");
            // The play button switches itself off when the song is over, which is the only sign of
            // the end this step waits for.
            j.WaitFor(() => !j.Ask(g => Song(g.World).playBtn!.isOn), "the song's end", 20_000);
            // Whatever lit up or pressed in on the way, every key is back in its own colour.
            ScreenChecks.KeysInTheirColours(j.Shoot("after-the-song").Shot, keys);
            // And nothing of the presses, the recording or the song is left sounding.
            j.WaitFor(() => j.Ask(g => g.World.FindObjectsOfType<LiveSynth>().Sum(s => s.HeldNotes + s.SoundingVoices)) == 0, "no held note and no sounding voice after the song", 5000);
        });

        j.Step("home through the settings", () =>
        {
            OpenSettings(j);
            ScreenChecks.SwitchKnobsInsideTracks(j, j.Shoot("song-book-settings").Shot);
            j.Tap("Back to menu", _ => SettingsManager.Instance!.specialButton);
            j.WaitForScene("Start");
        });

        j.Step("the story from the menu", () =>
        {
            j.Tap("the story entry", w => w.FindObject(Scenes.StartPaths.StoryEntry)?.transform);
            j.WaitForScene("Story");
            j.Frames(10);
            j.Shoot("story");
            ScreenChecks.LabelsInsideTheirBoxes(j);
        });

        j.Step("the settings in the story", () =>
        {
            OpenSettings(j);
            var shot = j.Shoot("story-settings").Shot;
            ScreenChecks.SwitchKnobsInsideTracks(j, shot);
            ScreenChecks.LabelsInsideTheirBoxes(j);
            j.Tap("Read to me", _ => SettingsManager.Instance!.autoPlay);
            j.Tap("Sounds", _ => SettingsManager.Instance!.soundFX);
            // Gives the taps a few frames to take effect before the setting is read.
            j.Frames(5);
            Assert.True(j.Ask(_ => SettingsManager.Instance!.GetAutoplay()), "Read to me did not turn on");
            ScreenChecks.SwitchKnobsInsideTracks(j, j.Shoot("switches-on").Shot);
        });
    }

    /// <summary>
    /// Returns only when the panel is active, so a caller's next tap or screenshot finds it open.
    /// </summary>
    private static void OpenSettings(WindowJourney j)
    {
        j.Tap("the gear", _ => SettingsManager.Instance!.settingsButton);
        j.WaitFor(() => j.Ask(_ => SettingsManager.Instance!.window!.activeInHierarchy), "the settings panel");
    }

    /// <summary>
    /// Single throws unless the world holds exactly one SongBook, so call this only while that
    /// scene is loaded.
    /// </summary>
    internal static global::SongBook Song(World world) => world.FindObjectsOfType<global::SongBook>().Single();

    /// <summary>
    /// KeysState is indexed by note number, and a key counts as held while its Note is not null.
    /// </summary>
    private static bool Held(WindowJourney j, int note) => j.Ask(g => Song(g.World).KeysState[note].Note is not null);

    /// <summary>
    /// Null when no field is active; callers wait for both the appearance and the disappearance.
    /// </summary>
    private static Component? ActiveInput(World world) => world.FindObjectsOfType<InputField>().FirstOrDefault(i => i.sceneObject.activeInHierarchy);

    /// <summary>
    /// Looks only at active objects, so a button on a closed panel gives null. That is how the
    /// journey sees the song list close.
    /// </summary>
    internal static T? Named<T>(World world, string name)
        where T : Component => world.FindObjectsOfType<T>().FirstOrDefault(c => c.sceneObject.activeInHierarchy && c.name == name);

    /// <summary>The song list's label showing this title, where a finger taps to choose the song.</summary>
    internal static Component? Row(World world, string title)
    {
        // With no open dialogue the list is null, Under answers false, and the result is null. The
        // search is confined to the list because the same title may be shown elsewhere.
        var list = Song(world).openDialogue?.transform;
        return world.FindObjectsOfType<TextLabel>().FirstOrDefault(l => l.sceneObject.activeInHierarchy && l.text == title && Under(l.transform, list));
    }

    /// <summary>
    /// Climbs the parents from t, which itself counts as a match. A null on either side gives
    /// false.
    /// </summary>
    private static bool Under(Transform? t, Transform? ancestor)
    {
        for (; t is not null && ancestor is not null; t = t.parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
