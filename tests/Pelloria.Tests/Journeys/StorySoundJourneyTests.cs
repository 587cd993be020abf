using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The book's own sounds, heard on the way a child reads it: a page turned and the book closed.</summary>
public sealed class StorySoundJourneyTests
{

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
        journey.Host.RunFor(2f, 0.02f);
        journey.Audible();
        journey.Tap(StoryPaths.EndButton);
        journey.Host.Step(0.02f);
        Assert.Equal("Start", journey.Host.ActiveSceneName);
        journey.Host.RunFor(0.3f, 0.02f);
        Assert.True(journey.Audible(), "the end title came without its flourish");
    }
}
