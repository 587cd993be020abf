using Pelloria.Engine.Input;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The app with the keyboard alone: Tab to a button, Enter or Space to press it, Escape to go back.</summary>
public sealed class KeyboardJourneyTests
{
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_song_is_recorded_saved_and_played_and_a_story_page_read_without_the_mouse(string screen)
    {
        using var journey = new Journey(screen);
        Assert.Null(journey.Ringed());
        // Each scene's first Tab goes to what a family comes for, not to the first thing on the screen.
        journey.Press(Key.Tab);
        Assert.Same(journey.Host.FindObject(StartPaths.StoryEntry), journey.Ringed());

        journey.TabTo(StartPaths.PianoEntry);
        journey.Press(Key.Enter);
        journey.OneFrame();
        Assert.Equal("SongBook", journey.Host.ActiveSceneName);

        journey.Press(Key.Tab);
        Assert.Same(journey.Host.FindObject(SongBookPaths.RecordButton), journey.Ringed());
        journey.Press(Key.Space);
        journey.PastTheCountIn();
        // The ring stays on record while the letters play: focus never takes them.
        journey.Host.Input.KeyDown(Key.A);
        journey.Host.RunFor(0.4f, 0.02f);
        journey.Host.Input.KeyUp(Key.A);
        journey.Host.Input.KeyDown(Key.D);
        journey.Host.RunFor(0.4f, 0.02f);
        journey.Host.Input.KeyUp(Key.D);
        journey.OneFrame();
        Assert.Same(journey.Host.FindObject(SongBookPaths.RecordButton), journey.Ringed());
        journey.Press(Key.Space);
        Assert.True(journey.Active(SongBookPaths.SavePanel));

        // In the title field the letters type, the space included, and Enter saves.
        journey.Type("Keys only");
        journey.Press(Key.Tab);
        Assert.Same(journey.Host.FindObject(SongBookPaths.SaveButton), journey.Ringed());
        journey.Press(Key.LeftShift, Key.Tab);
        Assert.True(journey.Host.FindObject(SongBookPaths.SavePanel)!.GetComponentInChildren<Pelloria.Engine.UI.InputField>()!.isFocused);
        journey.Press(Key.Enter);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        Assert.True(File.Exists(Path.Combine(journey.Folder, "Keys only.mid")));
        // That Enter was the field's: it gave the ring back to record, which must not start again.
        Assert.Same(journey.Host.FindObject(SongBookPaths.RecordButton), journey.Ringed());
        journey.Host.RunFor(0.5f, 0.02f);
        Assert.False(journey.Host.Find<global::SongBook>()!.isRecording);
        Assert.False(journey.Host.Find<global::SongBook>()!.countdown!.activeInHierarchy, "no count-in should start");

        // The first-time guide asks for the green button next, and holds the rest until then.
        journey.TabTo(SongBookPaths.PlayButton);
        journey.Audible();
        journey.Press(Key.Enter);
        journey.Host.RunFor(0.6f, 0.02f);
        Assert.True(journey.Audible(), "the saved song should play");
        journey.Host.RunFor(1.5f, 0.02f);

        journey.TabTo(SongBookPaths.OpenButton);
        journey.Press(Key.Enter);
        Assert.True(journey.Active(SongBookPaths.SongList));
        journey.OneFrame();
        Assert.Same(journey.Host.FindObject(SongBookPaths.SongRowTitle("Keys only.mid")), journey.Ringed());
        journey.Press(Key.Enter);
        journey.Host.RunFor(0.5f, 0.02f);
        Assert.False(journey.Active(SongBookPaths.SongList));
        Assert.Equal("Keys only", journey.Host.Find<global::SongBook>()!.songTitle!.text);
        journey.TabTo(SongBookPaths.PlayButton);
        journey.Press(Key.Space);
        journey.Host.RunFor(0.6f, 0.02f);
        Assert.True(journey.Audible(), "the song opened from the list should play");

        journey.Press(Key.Escape);
        journey.OneFrame();
        Assert.Equal("Start", journey.Host.ActiveSceneName);

        journey.TabTo(StartPaths.StoryEntry);
        journey.Press(Key.Enter);
        journey.OneFrame();
        Assert.Equal("Story", journey.Host.ActiveSceneName);
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        var next = journey.Host.Find<Pelloria.Story.Scene>()!.nextPageButton!;
        journey.TabTo(PathOf(next));
        journey.Press(Key.Enter);
        journey.Host.RunFor(1f, 0.02f);
        Assert.Equal(1, story.currentPageIndex);

        journey.Press(Key.Escape);
        journey.OneFrame();
        Assert.Equal("Start", journey.Host.ActiveSceneName);
    }

    [Fact]
    public void Escape_closes_the_card_on_top_and_a_question_answers_keep()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        Assert.True(journey.Active(SongBookPaths.SavePanel));

        // From the title field, Escape asks before the take goes, with the ring on keeping it.
        journey.Press(Key.Escape);
        Assert.True(journey.Active(SongBookPaths.SaveConfirm));
        journey.OneFrame();
        Assert.Same(journey.Host.FindObject(SongBookPaths.SaveConfirmKeep), journey.Ringed());
        journey.Press(Key.Escape);
        Assert.False(journey.Active(SongBookPaths.SaveConfirm));
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.NotEmpty(journey.Host.Find<global::SongBook>()!.MidiFileWriter!.Events);

        // Throwing the take away takes a deliberate Tab to the red button.
        journey.Press(Key.Escape);
        journey.OneFrame();
        journey.Press(Key.Tab);
        Assert.Same(journey.Host.FindObject(SongBookPaths.SaveConfirmYes), journey.Ringed());
        journey.Press(Key.Enter);
        Assert.False(journey.Active(SongBookPaths.SavePanel));

        journey.OpenSettings();
        journey.Press(Key.Escape);
        Assert.False(journey.Host.Do(() => SettingsManager.Instance!.window!.activeInHierarchy));
        Assert.Equal("SongBook", journey.Host.ActiveSceneName);

        // The help tour's card takes the ring on Next; Escape ends the tour as its cross does.
        journey.TabTo(TutorialPaths.HelpButton);
        journey.Press(Key.Enter);
        journey.OneFrame();
        var step = TutorialPaths.Tour + "/" + TutorialPaths.Name.Step0;
        Assert.Same(journey.Host.FindObject(step + "/" + TutorialPaths.Name.BtnNext), journey.Ringed());
        journey.Press(Key.Escape);
        Assert.False(journey.Active(step));
        Assert.Equal("SongBook", journey.Host.ActiveSceneName);
    }

    private static string PathOf(Pelloria.Engine.Scene.SceneObject obj)
    {
        var path = obj.name;
        for (var t = obj.transform.parent; t is not null; t = t.parent)
        {
            path = t.sceneObject.name + "/" + path;
        }
        return path;
    }
}
