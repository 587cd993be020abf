using System.Numerics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Tests;

/// <summary>In the real window, from the menu: a word of the story clicked with the mouse is heard and shows the band.</summary>
[Collection(SdlCollection.Name)]
public sealed class TappedWordWindowTests : IClassFixture<XvfbFixture>
{
    // Well above the dither, well below a spoken word.
    private const float AudiblePeak = 0.002f;

    private readonly XvfbFixture _x;

    public TappedWordWindowTests(XvfbFixture x) => _x = x;

    /// <summary>What the page shows of one word, in window pixels from the top left.</summary>
    private readonly record struct WordOnScreen(string Word, Vector2 At, float Seconds);

    [XvfbFact]
    public void A_word_clicked_on_the_first_page_sounds_and_is_marked_with_the_band()
    {
        using var j = new WindowJourney(_x, "desktop");
        WordOnScreen word = default;

        j.Step("the story from the menu", () =>
        {
            j.WaitForScene("Start");
            j.Tap("the story entry", w => w.FindObject(Scenes.StartPaths.StoryEntry)?.transform);
            j.WaitForScene("Story");
            j.Frames(10);
            word = j.Ask(g => LongestWordOfTheFirstLine(g, j));
        });

        j.Step($"the word '{word.Word}' clicked", () =>
        {
            j.Game.TakePeak();
            // The band lasts as long as the word is spoken: the shot counts when the word is marked after it too.
            for (var attempt = 1; ; attempt++)
            {
                j.Tap(word.At);
                j.WaitFor(() => j.Ask(g => Marked(g)) == word.Word, $"'{word.Word}' marked");
                var band = j.Ask(Band);
                var shot = j.Shoot("tapped-word").Shot;
                if (j.Ask(g => Marked(g)) == word.Word)
                {
                    StoryWindowJourneyTests.CheckBand(shot, band, 1);
                    break;
                }
                Assert.True(attempt < 3, $"'{word.Word}' ({word.Seconds:F2} s) was no longer marked when the screenshot was taken, three times");
            }
            j.WaitFor(() => j.Ask(g => Marked(g)) is null, $"the band gone after '{word.Word}'");
            Assert.True(j.Game.TakePeak() > AudiblePeak, $"'{word.Word}' was clicked and made no sound");
            j.Frames(30);
            j.Game.TakePeak();
            j.Frames(30);
            Assert.True(j.Game.TakePeak() < AudiblePeak, $"sound went on after '{word.Word}' ended");
        });
    }

    private static Pelloria.Story.Scene Story(GameRuntime game) => game.World.FindObjectsOfType<Pelloria.Story.Scene>().Single();

    /// <summary>The marked word as the test names it: without its punctuation, in lower case.</summary>
    private static string? Marked(GameRuntime game) => StoryMark.Of(Story(game))?.TrimEnd('!', ',', '.', '?').ToLowerInvariant();

    private static WordOnScreen LongestWordOfTheFirstLine(GameRuntime game, WindowJourney j)
    {
        var story = Story(game);
        var label = story.currentTextComponent!;
        var info = label.textInfo;
        // Longest means spoken time, not letters, which leaves the most time for the screenshot.
        // Words with an empty character range are dropped before their start is used as an index.
        var word = story.transcripts[0]!.words
            .Where(w => w.endOffset > w.startOffset && info.characterInfo[w.startOffset].lineNumber == 0)
            .MaxBy(w => w.end - w.start)!;
        // The middle character is the click target: offsets 4 and 9 give index 6.
        var c = info.characterInfo[(word.startOffset + word.endOffset) / 2];
        var world = label.transform.TransformPoint(new Vector3((c.bottomLeft + c.topRight) * 0.5f, 0f));
        var at = j.ToWindow(new Vector2(world.X, game.World.Screen.Height - world.Y));
        return new WordOnScreen(label.text[word.startOffset..word.endOffset].ToLowerInvariant(), at, word.end - word.start);
    }

    /// <summary>
    /// The game's y grows upwards and the screenshot's downwards, so the top comes from the upper
    /// corner: on a 600 high screen, y 400 to 430 becomes top 170, height 30.
    /// </summary>
    private static StoryWindowJourneyTests.RectInt Band(GameRuntime game)
    {
        var highlight = Story(game).currentHighlightComponent!;
        var rect = highlight.textInfo.markInfo[0].rect;
        var low = highlight.transform.TransformPoint(new Vector3(rect.xMin, rect.yMin, 0f));
        var high = highlight.transform.TransformPoint(new Vector3(rect.xMax, rect.yMax, 0f));
        var height = game.World.Screen.Height;
        return new StoryWindowJourneyTests.RectInt((int)low.X, (int)(height - high.Y), (int)(high.X - low.X), (int)(high.Y - low.Y));
    }
}
