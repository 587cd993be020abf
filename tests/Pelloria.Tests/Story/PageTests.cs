/*
 * Builds small story books page by page and checks how the story scene moves between them: by
 * swipe, by button, past the last page, and with art, clips or the whole book missing. Most tests
 * go through Open, which writes numbered pages with clips, starts the host and returns the scene
 * after one frame. Input and scene calls take effect through the host, so a test often steps a
 * frame before it checks. Static state, the autoplay setting and the menu's end flag, is reset by
 * the tests that set it.
 */
using System.Globalization;
using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Scenes;

namespace Pelloria.Tests.Story;

/// <summary>Pages: swipes, the page number, illustrations by page, leaving after the last page, no book at all.</summary>
public sealed class PageTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly StoryBook _book = new();

    public void Dispose()
    {
        // The settings object is the app's one static instance; it must not carry over into other tests.
        SettingsManager.Instance?.SetAutoplay(false);
        _book.Dispose();
    }

    /// <summary>
    /// One word spans the whole text and starts at 0.8 s. The text goes into the JSON as it is, so
    /// it must not hold quotes or backslashes.
    /// </summary>
    private static string Page(string text) =>
        $$"""{"transcript": "{{text}}", "words": [{"alignedWord": "{{text}}", "start": 0.8, "end": 0.9, "startOffset": 0, "endOffset": {{text.Length}}}]}""";

    /// <summary>
    /// Writes pages 1 to the given count, each with a one second clip. The caller disposes the
    /// host; the book belongs to the test class.
    /// </summary>
    private (HeadlessHost Host, Pelloria.Story.Scene Scene) Open(int pages)
    {
        for (var n = 1; n <= pages; n++)
        {
            _book.WritePage(n, Page("Page" + n));
            _book.WriteClip(n, 1f);
        }
        var host = _book.Start();
        host.Step(Frame);
        return (host, host.Find<Pelloria.Story.Scene>()!);
    }

    /// <summary>
    /// Presses, moves half way and lifts at the full distance, one frame apiece, so the drag is
    /// seen over several frames. The last argument is the whole displacement, not an end point.
    /// </summary>
    private static void Swipe(HeadlessHost host, Vector2 from, Vector2 by)
    {
        host.Input.PointerDown(1, from);
        host.Step(Frame);
        host.Input.PointerMove(1, from + (by / 2));
        host.Step(Frame);
        host.Input.PointerUp(1, from + by);
        host.Step(Frame);
    }

    /// <summary>
    /// Only the sideways part counts, and it must reach 50. A drag of (-40, -40) is about 57 pixels
    /// long and (-30, 40) exactly 50, yet neither goes far enough to the side.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, 1)]
    [InlineData(-49f, 0f, 0)]
    [InlineData(-40f, -40f, 0)]
    [InlineData(-10f, 200f, 0)]
    [InlineData(-30f, 40f, 0)]
    public void A_sideways_swipe_of_at_least_fifty_pixels_turns_the_page(float dx, float dy, int expectedPage)
    {
        var (host, scene) = Open(3);
        using (host)
        {
            Swipe(host, new Vector2(900, 300), new Vector2(dx, dy));
            Assert.Equal(expectedPage, scene.currentPageIndex);
            // The index counts from 0 and the number shown from 1.
            Assert.Equal((expectedPage + 1).ToString(CultureInfo.InvariantCulture), scene.pageNumber!.text);
        }
    }

    [Fact]
    public void A_page_narration_is_let_go_of_when_the_page_turns_and_when_the_story_is_left()
    {
        var (host, scene) = Open(3);
        using (host)
        {
            var first = scene.source!.clip;
            // While a clip is cached, loading its path returns the very same object. The test uses
            // that to tell a held clip from a released one.
            Assert.Same(first, host.Do(() => Resources.Load<AudioClip>("VO/Page1")));

            host.Do(scene.NextPage);
            host.Step(Frame);
            var second = scene.source!.clip;
            Assert.NotSame(first, second);
            // Read again from its file: the cache no longer holds the clip of the page left behind.
            Assert.NotSame(first, host.Do(() => Resources.Load<AudioClip>("VO/Page1")));
            // The page now on show must keep its clip; only the one left behind is dropped.
            Assert.Same(second, host.Do(() => Resources.Load<AudioClip>("VO/Page2")));

            host.Do(() => SceneManager.LoadScene("Start"));
            // The scene change and the release that goes with it need a few frames.
            host.RunFor(0.1f, Frame);
            Assert.NotSame(second, host.Do(() => Resources.Load<AudioClip>("VO/Page2")));
        }
    }

    [Fact]
    public void A_swipe_right_turns_back_and_on_the_first_page_only_stops_narration()
    {
        var (host, scene) = Open(3);
        using (host)
        {
            Swipe(host, new Vector2(900, 300), new Vector2(-120, 0));
            // The first swipe goes on to the second page and this one comes back, so the right
            // swipe is seen to turn before its limit is tried.
            Swipe(host, new Vector2(900, 300), new Vector2(120, 0));
            Assert.Equal(0, scene.currentPageIndex);
            host.Do(scene.StartNarration);
            Swipe(host, new Vector2(900, 300), new Vector2(120, 0));
            Assert.Equal(0, scene.currentPageIndex);
            // There is no page to go back to, yet the swipe still interrupts the reading.
            Assert.False(scene.bNarration);
            Assert.Contains(host.Log.Lines, l => l.Text == "Swipe Right detected");
        }
    }

    [Fact]
    public void A_mouse_drag_swipes_like_a_finger()
    {
        var (host, scene) = Open(3);
        using (host)
        {
            // Calls the local Swipe below, which uses pointer 0, the mouse, and sends no move in
            // between: the distance must come from the press and release points alone.
            Swipe(host.Input, new Vector2(900, 300), new Vector2(-200, 10), host);
            Assert.Equal(1, scene.currentPageIndex);
        }

        static void Swipe(HostInput input, Vector2 from, Vector2 by, HeadlessHost h)
        {
            input.PointerDown(0, from);
            h.Step(Frame);
            input.PointerUp(0, from + by);
            h.Step(Frame);
        }
    }

    [Fact]
    public void The_page_buttons_turn_pages_and_the_previous_one_hides_on_the_first_page()
    {
        var (host, scene) = Open(3);
        using (host)
        {
            Assert.False(scene.prevPageButton!.activeSelf);
            Assert.True(scene.nextPageButton!.activeSelf);
            // Calls the button's handler directly, so this checks the wiring and not whether the
            // button can be hit on screen.
            host.Do(() => scene.nextPageButton.GetComponent<Engine.UI.Button>()!.onClick.Invoke());
            host.Step(Frame);
            Assert.Equal(1, scene.currentPageIndex);
            Assert.True(scene.prevPageButton.activeSelf);
            Assert.True(scene.pageObjects[1].activeSelf);
            Assert.False(scene.pageObjects[0].activeSelf);
        }
    }

    [Fact]
    public void Turning_past_the_last_page_leaves_for_the_menu_with_its_end_flag_set()
    {
        var (host, scene) = Open(2);
        using (host)
        {
            // The flag is static and may hold a value from another test; it is cleared here and
            // again at the end.
            Pelloria.Start.Scene.bEnding = false;
            host.Do(scene.NextPage);
            // The next-page button stays on the last page of a short book: it leads out.
            host.Step(Frame);
            Assert.True(scene.nextPageButton!.activeSelf);
            host.Do(scene.NextPage);
            // The flag is set within the call itself, while the menu only becomes the active scene
            // in the next frame.
            Assert.True(Pelloria.Start.Scene.bEnding);
            host.Step(Frame);
            Assert.Equal("Start", host.ActiveSceneName);
            Pelloria.Start.Scene.bEnding = false;
        }
    }

    [Fact]
    public void The_illustration_stays_for_pages_six_to_eight_and_changes_at_nine()
    {
        for (var n = 1; n <= 10; n++)
        {
            _book.WritePage(n, Page("Page" + n));
        }
        using var host = _book.Start();
        // The templates are registered before the first frame, so the first page already finds its
        // picture and figure.
        host.Do(() =>
        {
            foreach (var k in new[] { 1, 2, 3, 4, 5, 6 })
            {
                host.World.Resources.RegisterTemplate("Illustrations/Parallax_" + k, () => new SceneObject("Art" + k, new Engine.UI.RectTransform(), null));
                host.World.Resources.RegisterTemplate("Spines/" + k, () => new SceneObject("Figure" + k, new Engine.UI.RectTransform(), null));
            }
        });
        host.Step(Frame);
        var scene = host.Find<Pelloria.Story.Scene>()!;
        // Five turns from index 0 reach index 5, which is page six.
        for (var i = 0; i < 5; i++)
        {
            host.Do(scene.NextPage);
        }
        host.Step(Frame);
        var six = (scene.currentIllustration, scene.currentAnimation);
        // Page six shows picture 5, page eight still does, and page nine moves on to picture 6:
        // beyond page five the page number and the picture number part ways.
        Assert.Equal(("Art5", "Figure5"), (six.currentIllustration!.name, six.currentAnimation!.name));
        host.Do(scene.NextPage);
        host.Do(scene.NextPage);
        host.Step(Frame);
        // The same object, not a fresh copy of the same template, so turning within the range
        // leaves the picture untouched.
        Assert.Same(six.currentIllustration, scene.currentIllustration);
        Assert.Same(six.currentAnimation, scene.currentAnimation);
        host.Do(scene.NextPage);
        host.Step(Frame);
        Assert.Equal(("Art6", "Figure6"), (scene.currentIllustration!.name, scene.currentAnimation!.name));
        // The replaced picture is destroyed, so old ones do not pile up under the illustrations
        // object.
        Assert.True(six.currentIllustration.IsDestroyed);
        Assert.Same(host.FindObject(StoryPaths.Illustrations)!.transform, scene.currentIllustration.transform.parent);
    }

    [Fact]
    public void Missing_art_and_clips_are_reported_by_path_and_the_page_still_works()
    {
        var (host, scene) = Open(1);
        using (host)
        {
            // Deleted once the page is open, so narration has to start without the file on disk.
            // The art was never registered, which accounts for the two messages below.
            File.Delete(Path.Combine(_book.Root, "VO", "Page1.wav"));
            Assert.Contains(host.Log.Lines, l => l.Text == "No illustration template found at path: Illustrations/Parallax_1");
            Assert.Contains(host.Log.Lines, l => l.Text == "No animation template found at path: Spines/1");
            host.Do(scene.StartNarration);
            Assert.True(scene.bNarration);
        }
    }

    [Fact]
    public void Without_a_book_the_story_shows_a_friendly_page_and_never_narrates()
    {
        using var host = _book.Start();
        host.Do(() => SettingsOn());
        // Three seconds is longer than the two second delay before automatic narration, so silence
        // here means it was withheld and not just late.
        host.RunFor(3f, Frame);
        var scene = host.Find<Pelloria.Story.Scene>()!;
        Assert.False(scene.bNarration);
        Assert.Contains("still being written", scene.currentTextComponent!.text, StringComparison.Ordinal);
        Assert.Contains(host.Log.Lines, l => l.Text == "Audio clip not found at path: VO/Page1");
        // A missing book may be logged, but not at error level.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void With_automatic_narration_on_it_starts_two_seconds_in_and_at_once_after_a_turn()
    {
        for (var n = 1; n <= 2; n++)
        {
            _book.WritePage(n, Page("Page" + n));
            _book.WriteClip(n, 3f);
        }
        // Begins in the menu, so that the setting is on before the story scene is loaded.
        using var host = _book.Start("Start");
        host.Do(() =>
        {
            SettingsOn();
            SceneManager.LoadScene("Story");
        });
        host.Step(Frame);
        var scene = host.Find<Pelloria.Story.Scene>()!;
        // With the frame before it this makes 1.92 s, just short of two seconds; the next 0.2 s
        // brings it to 2.12 s.
        host.RunFor(1.9f, Frame);
        Assert.False(scene.bNarration);
        host.RunFor(0.2f, Frame);
        Assert.True(scene.bNarration);
        host.Do(scene.NextPage);
        // No frame runs between the turn and this check, so the delay does not apply again and the
        // call itself must start narration.
        Assert.True(scene.bNarration);
    }

    [Fact]
    public void A_controller_without_pages_says_so_and_does_not_narrate()
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Start" });
        var scene = host.Do(() =>
        {
            var obj = new SceneObject("Bare");
            var s = obj.AddComponent<Pelloria.Story.Scene>();
            // The controller gets alignment data but no page objects, so it is the lack of pages
            // that stops narration.
            s.alignmentJsons = [new Engine.Content.TextAsset("Page1", Page("Hi"))];
            return s;
        });
        host.Step(Frame);
        host.Do(scene.StartNarration);
        Assert.False(scene.bNarration);
        Assert.Contains(host.Log.Lines, l => l.Text == "No pages found!");
    }

    [Fact]
    public void The_page_texts_are_exported_with_straight_quotes()
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Start" });
        var scene = host.Do(() =>
        {
            var obj = new SceneObject("Bare");
            var s = obj.AddComponent<Pelloria.Story.Scene>();
            var page = new SceneObject("Page", new Engine.UI.RectTransform(), null);
            new SceneObject(StoryPaths.Name.Text, new Engine.UI.RectTransform(), page.transform).AddComponent<Engine.UI.TextLabel>().text = "\u201CHi,\u201D she said. Don\u2019t.";
            s.pageObjects.Add(page);
            // A second page without a text label, to show that such a page is passed over and does
            // not break the export.
            s.pageObjects.Add(new SceneObject("Empty", new Engine.UI.RectTransform(), null));
            return s;
        });
        // The method is private and found by its name as a string, so renaming it breaks this test
        // at run time and not at compile time.
        host.Do(() => typeof(Pelloria.Story.Scene).GetMethod("SaveAllPageTextToFile", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(scene, null));
        var file = Path.Combine(host.Do(() => Engine.Storage.FileStore.dataPath), "PageTextOutput", "Page_1_Text.txt");
        Assert.Equal("\"Hi,\" she said. Don't.", File.ReadAllText(file));
        // Files are numbered from 1, so the empty page would have been Page_2.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, "Page_2_Text.txt")));
        Assert.Contains(host.Log.Lines, l => l.Text == "Processed page text saved to " + file);
    }

    /// <summary>
    /// Must be called inside the host's Do, as both callers do, because it creates a scene object.
    /// </summary>
    private static void SettingsOn()
    {
        var settings = new SceneObject("Settings").AddComponent<SettingsManager>();
        // Kept across scene loads, since one caller switches from the menu to the story right
        // afterwards.
        EngineObject.DontDestroyOnLoad(settings.sceneObject);
        (SettingsManager.Instance ?? settings).SetAutoplay(true);
    }
}
