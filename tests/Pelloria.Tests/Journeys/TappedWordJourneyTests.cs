/*
 * Finds a word in the laid-out page text, taps its middle character and follows the sound and the
 * mark over the word's own length. AWordOfTheFirstLine picks the word, WordPoint and
 * CharacterPoint turn its offsets into a pointer position, and TapAt presses and lifts there.
 * Tests start from OpenQuietStory, so sound and marks come from the tap unless a test starts
 * narration itself. Audible is called between steps to clear what was heard before, so the order
 * of those calls matters.
 */
using System.Numerics;
using Pelloria.Scenes;
using Pelloria.Story;

namespace Pelloria.Tests.Journeys;

/// <summary>A child taps a word of the storybook's page and hears it: that word's span of the narration, marked as narration marks it.</summary>
public sealed class TappedWordJourneyTests
{
    /// <summary>The middle of a laid-out character of the page's text, in screen pixels from the top.</summary>
    private static Vector2 CharacterPoint(Journey journey, Scene story, int character)
    {
        var label = story.currentTextComponent!;
        var info = label.textInfo;
        for (var i = 0; i < info.characterCount; i++)
        {
            // Matches on the character's index in the source text, not on its place in the layout
            // list, because the word offsets count source characters.
            if (info.characterInfo[i].index == character)
            {
                var c = info.characterInfo[i];
                var world = label.transform.TransformPoint(new Vector3((c.bottomLeft + c.topRight) * 0.5f, 0f));
                // World y runs up and pointer y down, so it is flipped: on a screen 1080 high, a
                // world y of 1000 is a tap 80 pixels from the top.
                return new Vector2(world.X, journey.Host.Options.ScreenHeight - world.Y);
            }
        }
        throw new InvalidOperationException($"character {character} is not laid out");
    }

    /// <summary>A word of the first line, past the first, of a few letters and a tenth of a second at least: easy to hit and to hear.</summary>
    private static int AWordOfTheFirstLine(Scene story)
    {
        var words = story.transcripts[0]!.words;
        var info = story.currentTextComponent!.textInfo;
        // Starts at 1 so that the chosen word has text before it; the test that taps the space in
        // front of a word reads the character at startOffset - 1.
        for (var i = 1; i < words.Count; i++)
        {
            var w = words[i];
            if (w.endOffset - w.startOffset >= 3 && w.end - w.start >= 0.1f && info.characterInfo[w.startOffset].lineNumber == 0)
            {
                return i;
            }
        }
        throw new InvalidOperationException("page 1 has no word of three letters on its first line");
    }

    /// <summary>
    /// endOffset lies just past the word, so offsets 10 and 14 give character 12, inside the four
    /// letters 10 to 13.
    /// </summary>
    private static Vector2 WordPoint(Journey journey, Scene story, Word word) =>
        CharacterPoint(journey, story, (word.startOffset + word.endOffset) / 2);

    /// <summary>Opens the book from the menu with narration off, and lets its first frames pass in silence.</summary>
    private static Scene OpenQuietStory(Journey journey)
    {
        // Set before the book opens, since autoplay would start reading the first page on its own.
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        journey.Host.RunFor(0.5f, 0.02f);
        journey.Audible();
        return journey.Host.Find<Scene>()!;
    }

    /// <summary>
    /// The press and the lift each get a frame, so the scene sees the finger down before it sees it
    /// gone.
    /// </summary>
    private static void TapAt(Journey journey, Vector2 at)
    {
        journey.Host.Input.PointerDown(1, at);
        journey.OneFrame();
        journey.Host.Input.PointerUp(1, at);
        journey.OneFrame();
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_tapped_word_sounds_for_its_span_marked_and_then_the_page_falls_silent_and_unmarked(string screen)
    {
        using var journey = new Journey(screen);
        var story = OpenQuietStory(journey);
        var word = story.transcripts[0]!.words[AWordOfTheFirstLine(story)];

        TapAt(journey, WordPoint(journey, story, word));

        Assert.Equal(word.alignedWord, StoryMark.Of(story)?.TrimEnd('!', ',', '.', '?'), ignoreCase: true);
        // Stops halfway through the word, when both its sound and its mark must still be there.
        journey.Host.RunFor((word.end - word.start) * 0.5f, 0.02f);
        Assert.True(journey.Audible(), $"'{word.alignedWord}' was tapped and made no sound");
        Assert.Equal(word.alignedWord, StoryMark.Of(story)?.TrimEnd('!', ',', '.', '?'), ignoreCase: true);
        // The word's span, not the page: once it has ended the mixer is silent and the band gone.
        journey.Host.RunFor(((word.end - word.start) * 0.5f) + 0.1f, 0.02f);
        // Drains the word's own tail; the half second after it must then be silent. For a word of
        // 0.4 s the two runs add up to 0.2 + 0.3 = 0.5 s, just past its end.
        journey.Audible();
        journey.Host.RunFor(0.5f, 0.02f);
        Assert.False(journey.Audible(), $"sound went on after '{word.alignedWord}' ended");
        Assert.Null(StoryMark.Of(story));
        Assert.False(story.bNarration);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_tap_between_words_or_a_drag_across_one_plays_nothing_and_marks_nothing(string screen)
    {
        using var journey = new Journey(screen);
        var story = OpenQuietStory(journey);
        var words = story.transcripts[0]!.words;
        var word = words[AWordOfTheFirstLine(story)];
        var text = story.currentTextComponent!.text;
        // Makes sure the character about to be tapped really is a gap; otherwise the silence
        // checked below would prove nothing.
        Assert.Equal(' ', text[word.startOffset - 1]);

        TapAt(journey, CharacterPoint(journey, story, word.startOffset - 1));
        journey.Host.RunFor(0.3f, 0.02f);
        Assert.False(journey.Audible(), "a tap on the space before a word made a sound");
        Assert.Null(StoryMark.Of(story));

        // Pressed on the word, moved down the text as a finger scrolling it: no tap.
        var at = WordPoint(journey, story, word);
        // Sixty pixels down in six steps, starting on the word itself, so only the movement tells
        // it from a tap.
        journey.Drag(at, at + new Vector2(0f, 60f), steps: 6);
        journey.Host.RunFor(0.3f, 0.02f);
        Assert.False(journey.Audible(), "a drag that began on a word played it");
        Assert.Null(StoryMark.Of(story));
        Assert.Equal(0, story.currentPageIndex);
    }

    [Fact]
    public void A_word_without_timings_stays_quiet_when_tapped()
    {
        using var journey = new Journey("desktop");
        var story = OpenQuietStory(journey);
        var word = story.transcripts[0]!.words[AWordOfTheFirstLine(story)];
        // An end equal to the start leaves a span of zero. It is changed after the word was
        // chosen, because the choice asks for at least a tenth of a second.
        journey.Host.Do(() => word.end = word.start);

        TapAt(journey, WordPoint(journey, story, word));
        journey.Host.RunFor(0.3f, 0.02f);

        Assert.False(journey.Audible(), "a word with no length of its own made a sound");
        Assert.Null(StoryMark.Of(story));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_word_tapped_while_narration_runs_holds_the_narration_and_it_goes_on_after_the_word(string screen)
    {
        using var journey = new Journey(screen);
        var story = OpenQuietStory(journey);
        var word = story.transcripts[0]!.words[AWordOfTheFirstLine(story)];
        journey.Tap(StoryPaths.PlayToggle);
        journey.Host.RunFor(1f, 0.02f);
        Assert.True(story.bNarration);
        var narrated = StoryMark.Of(story);
        Assert.NotNull(narrated);

        TapAt(journey, WordPoint(journey, story, word));
        // The narration's own source must stand still at this time while the word sounds, so that
        // reading can go on from the same place.
        var heldAt = story.source!.time;
        journey.Host.RunFor((word.end - word.start) * 0.5f, 0.02f);

        Assert.Equal(heldAt, story.source.time, 3);
        Assert.Equal(word.alignedWord, StoryMark.Of(story)?.TrimEnd('!', ',', '.', '?'), ignoreCase: true);
        Assert.True(journey.Audible(), "the tapped word made no sound");
        // bNarration stays true during the hold: narration is paused by a tapped word, not
        // stopped.
        Assert.True(story.bNarration, "the tapped word ended the narration");

        // Half the word is still to come, so narration gets the other half of this run plus 0.5 s:
        // for a 0.4 s word, 0.7 s. That leaves room for the 0.2 s of progress asked for below.
        journey.Host.RunFor(word.end - word.start + 0.5f, 0.02f);
        Assert.True(story.bNarration, "narration did not go on after the word");
        Assert.True(story.source.time > heldAt + 0.2f, $"the narration stands at {story.source.time} s, where the tap held it");
        Assert.NotNull(StoryMark.Of(story));
    }
}
