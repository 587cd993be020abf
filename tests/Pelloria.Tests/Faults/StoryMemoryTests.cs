using Pelloria.Engine.Hosting;

namespace Pelloria.Tests.Faults;

/// <summary>Reading the whole book: memory holds the pictures of the page shown, not of every page seen.</summary>
public sealed class StoryMemoryTests
{
    [Fact]
    public void Turning_through_the_book_keeps_the_heap_near_one_picture_set()
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Story" });
        host.RunFor(0.2f);
        var story = host.Find<Pelloria.Story.Scene>()!;
        host.Do(story.NextPage);
        host.RunFor(0.2f);
        var start = LiveBytes();

        for (var page = 3; page <= 24; page++)
        {
            host.Do(story.NextPage);
            host.RunFor(0.1f);
        }
        var end = LiveBytes();

        // Fifteen picture sets decode to about 400 MB; one or two may be alive at a time.
        Assert.True(end - start < 80L << 20, $"The heap grew by {(end - start) >> 20} MB over the book.");
    }

    [Fact]
    public void Leaving_the_story_lets_go_of_the_pictures_last_shown()
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Start" });
        host.RunFor(0.2f);
        var menu = LiveBytes();

        host.Do(() => Engine.Scene.SceneManager.LoadScene("Story"));
        host.RunFor(0.3f);
        host.Do(() => Engine.Scene.SceneManager.LoadScene("Start"));
        host.RunFor(0.3f);

        Assert.True(LiveBytes() - menu < 8L << 20, "The menu still holds the story's pictures.");
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
