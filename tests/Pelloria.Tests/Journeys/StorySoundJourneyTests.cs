/*
 * Times and listens to the sounds around page turns and the way back to the menu. Each test first
 * calls Audible and drops the answer, so that the next call speaks only of what sounded since. The
 * first test counts 0.02 s frames from the turn to the voice and to the first marked word; the
 * second turns pages with narration off and then leaves by the end button.
 */
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The book's own sounds, heard on the way a child reads it: a page turned and the book closed.</summary>
public sealed class StorySoundJourneyTests
{
    [Fact]
    public void After_a_page_turn_the_voice_begins_once_the_turn_sound_has_rung_its_brightest_part()
    {
        using var journey = new Journey("desktop");
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(true));
        journey.OpenStory();
        journey.Host.RunFor(3f, 0.02f);
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        journey.Audible();

        // A finger on the next button; the turn is heard in the frame the finger lifts.
        var at = journey.ScreenCentre(journey.Rect(StoryPaths.NextButton));
        journey.Host.Input.PointerDown(1, at);
        journey.OneFrame();
        journey.Host.Input.PointerUp(1, at);
        journey.OneFrame();
        Assert.Equal(1, story.currentPageIndex);
        Assert.True(journey.Audible(), "turning the page made no sound");
        Assert.True(story.bNarration, "narration did not start with the page");

        var firstWord = story.transcripts[1]!.words[0];
        var turned = 0f;
        var voiceFrom = float.NaN;
        var markedFrom = float.NaN;
        while (turned < 2f && float.IsNaN(markedFrom))
        {
            // Sampled before the frame runs, so it records the time already passed when the voice
            // was first found playing; the mark below is sampled after the frame.
            if (float.IsNaN(voiceFrom) && story.source!.isPlaying)
            {
                voiceFrom = turned;
            }
            journey.OneFrame();
            turned += 0.02f;
            if (story.currentHighlightComponent!.textInfo.markCount > 0)
            {
                markedFrom = turned;
            }
        }

        // Both times start as NaN, which fails these checks, so a voice or a mark that never came
        // within two seconds is caught here. A first word starting at 0.2 s may be marked no
        // sooner than 0.55 s after the turn.
        Assert.InRange(voiceFrom, 0.35f, 0.5f);
        Assert.True(markedFrom >= 0.35f + firstWord.start, $"the first word was marked {markedFrom:F2} s after the turn");
    }


    [Fact]
    public void A_turned_page_sounds_even_with_narration_off_and_the_menu_plays_the_closing_flourish_after_the_book()
    {
        using var journey = new Journey("desktop");
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        journey.Host.RunFor(0.5f, 0.02f);
        journey.Audible();

        journey.Tap(StoryPaths.NextButton);

        Assert.True(journey.Audible(), "turning the page made no sound");
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        Assert.Equal(1, story.currentPageIndex);

        // The flourish belongs to the end title, which a story read to its last page earns.
        while (story.currentPageIndex < story.pageObjects.Count - 1)
        {
            journey.Tap(StoryPaths.NextButton);
        }
        // Lets the sounds of the quick page turns die away before they are drained, so that what
        // is heard after leaving can only come from the menu.
        journey.Host.RunFor(2f, 0.02f);
        journey.Audible();
        journey.Tap(StoryPaths.EndButton);
        journey.OneFrame();
        Assert.Equal("Start", journey.Host.ActiveSceneName);
        journey.Host.RunFor(0.3f, 0.02f);
        Assert.True(journey.Audible(), "the end title came without its flourish");
    }
}
