/*
 * Walks one journey from the menu to the piano, back to the menu and into the story, checking
 * which settings controls each scene shows. The narration choice is carried along: it is switched
 * on at the first stop and must still be on after the piano. AssertShown reads the current
 * SettingsManager on each call, so the checks follow scene changes.
 */
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The settings panel as a family meets it in each scene, reached through the menu.</summary>
public sealed class SettingsJourneyTests
{

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Read_to_me_comes_back_after_the_piano_and_the_letters_button_shows_only_there(string screen)
    {
        using var journey = new Journey(screen);

        journey.OpenSettings();
        AssertShown(journey, s => s.autoPlay?.sceneObject, true, "on the menu");
        AssertShown(journey, s => s.eyeball?.sceneObject, false, "on the menu");
        // This tap flips the switch, so the check below holds only if narration starts off in a
        // fresh journey.
        journey.Tap(SettingsPaths.ReadToMe);
        Assert.True(journey.Host.Do(() => SettingsManager.Instance!.GetAutoplay()), "the switch did not turn narration on");
        journey.Tap(SettingsPaths.CloseButton);

        journey.OpenPiano();
        AssertShown(journey, s => s.eyeball?.sceneObject, true, "in the song book");
        journey.OpenSettings();
        AssertShown(journey, s => s.autoPlay?.sceneObject, false, "in the song book");
        AssertShown(journey, s => s.narrationRow, false, "in the song book");
        journey.BackToMenu();

        AssertShown(journey, s => s.eyeball?.sceneObject, false, "on the menu after the piano");
        journey.OpenSettings();
        AssertShown(journey, s => s.autoPlay?.sceneObject, true, "on the menu after the piano");
        // Reads the switch itself rather than GetAutoplay, so the control rebuilt or reshown on
        // the menu must display the kept choice. The later tap in the story relies on it being on.
        Assert.True(journey.Host.Do(() => SettingsManager.Instance!.autoPlay!.isOn), "the switch forgot its choice on the way");
        journey.Tap(SettingsPaths.CloseButton);

        journey.Tap(StartPaths.StoryEntry);
        journey.OneFrame();
        Assert.Equal("Story", journey.Host.ActiveSceneName);
        AssertShown(journey, s => s.eyeball?.sceneObject, false, "in the story");
        journey.OpenSettings();
        AssertShown(journey, s => s.autoPlay?.sceneObject, true, "in the story");
        journey.Tap(SettingsPaths.ReadToMe);
        Assert.False(journey.Host.Do(() => SettingsManager.Instance!.GetAutoplay()), "the switch in the story did not turn narration off");
    }

    /// <summary>
    /// The lambda's own source text arrives in what, so a failure names the control. A null result,
    /// from an unassigned field, is reported apart from a control that exists but is hidden.
    /// </summary>
    private static void AssertShown(Journey journey, Func<SettingsManager, Engine.Scene.SceneObject?> control, bool shown, string where, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(control))] string what = "")
    {
        var found = journey.Host.Do(() => control(SettingsManager.Instance!));
        Assert.True(found is not null, $"{what} is not assigned {where}");
        Assert.True(found.activeInHierarchy == shown, $"{what} is {(found.activeInHierarchy ? "shown" : "hidden")} {where}");
    }
}
