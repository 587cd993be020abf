using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>"The End" on the menu is the reward for a story read to its last page, and for nothing else.</summary>
public sealed class StoryEndJourneyTests
{
    private static bool EndTitleShown(Journey journey) => journey.Host.Find<Pelloria.Start.Scene>()!.end!.sceneObject.activeSelf;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Leaving_the_story_early_by_the_home_button_shows_the_menu_plainly(int page)
    {
        using var journey = new Journey("desktop");
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        for (var i = 1; i < page; i++)
        {
            journey.Tap(StoryPaths.NextButton);
        }
        // Until the page-turn sound has rung out.
        journey.Host.RunFor(2f, 0.02f);
        journey.Audible();

        journey.Tap(StoryPaths.HomeButton);
        journey.Host.RunFor(0.3f, 0.02f);

        Assert.Equal("Start", journey.Host.ActiveSceneName);
        Assert.False(EndTitleShown(journey), $"leaving on page {page} showed \"The End\"");
        Assert.False(journey.Audible(), "the closing flourish sounded for a story left early");
    }

    [Fact]
    public void A_story_read_to_its_last_page_ends_with_the_end_title_once()
    {
        using var journey = new Journey("desktop");
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        while (story.currentPageIndex < story.pageObjects.Count - 1)
        {
            journey.Tap(StoryPaths.NextButton);
        }
        // A look back at a picture before leaving is still a story read to its end.
        journey.Tap(StoryPaths.Card + "/PrevButton");
        journey.Tap(StoryPaths.HomeButton);
        journey.OneFrame();
        Assert.True(EndTitleShown(journey));

        journey.Host.RunFor(5f, 0.02f);
        Assert.False(EndTitleShown(journey));
        journey.OpenStory();
        journey.Tap(StoryPaths.HomeButton);
        journey.OneFrame();
        Assert.False(EndTitleShown(journey), "the end title came again for a story left on its first page");
    }
}
