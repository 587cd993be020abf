/*
 * Runs the story scene frame by frame through taps, drags and raw pointer input, and reads its
 * state after each frame. The narration tests start the voice with the play toggle, then loop
 * until it ends, taking the marked word from StoryMark and the drawn band from the highlight
 * label's layout. Bands, lines and text boxes are brought into one world space before they are
 * compared. The touch tests check where the text settles, what counts as a swipe and that the drag
 * area stays on the picture. Tests over the whole book gather their faults and report them
 * together at the end.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The storybook as a child reaches it: from the menu, after the song book, with fingers.</summary>
public sealed class StoryJourneyTests
{
    /// <summary>
    /// Built from the bottom-left and top-right world corners, so y is the lower edge and yMax the
    /// upper one, the opposite of pointer positions, whose y runs from the top.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void After_the_song_book_the_marker_follows_page_one_to_its_last_word_and_every_word_is_shown(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        // Leaves the song book open for a second before going home, so that the story is entered
        // after another scene has really run.
        journey.Host.RunFor(1f, 0.02f);
        journey.Tap(SongBookPaths.HomeButton);
        journey.OneFrame();
        Assert.Equal("Start", journey.Host.ActiveSceneName);
        journey.Host.RunFor(0.5f, 0.02f);
        journey.OpenStory();
        journey.Tap(StoryPaths.PlayToggle);
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        var words = story.transcripts[0]!.words;
        // Each marking by where its tag stands, so that "tap, tap" counts twice.
        var marked = new List<(string Word, int At)>();
        var viewport = story.scrollView!.viewport!;

        // The frame limit keeps a narration that never ends from hanging the run; the last
        // assertion then fails because bNarration is still true.
        for (var frame = 0; frame < 1500 && story.bNarration; frame++)
        {
            journey.OneFrame();
            var word = StoryMark.Of(story);
            if (word is null)
            {
                continue;
            }
            var at = story.currentHighlightComponent!.text.IndexOf("<mark=", StringComparison.Ordinal);
            // The same mark stays up for many frames, so an entry is added only when the tag has
            // moved. For "tap, tap" the tag stands at 0 and then at 5, which gives two entries
            // though the word is the same.
            if (marked.Count == 0 || marked[^1].At != at)
            {
                marked.Add((word, at));
            }
            // Once the view has come to rest, the marked word's band lies inside the text box.
            if (!story.bScrolling)
            {
                var info = story.currentHighlightComponent!.textInfo;
                Assert.True(info.markCount > 0, $"'{word}' is marked but draws no band");
                var band = info.markInfo[0].rect;
                // The band is laid out in the label's own space; transforming its corners brings
                // in the scroll offset and the canvas scale, so it can be held against the
                // viewport.
                var low = story.currentHighlightComponent.transform.TransformPoint(new Vector3(band.x, band.y, 0f));
                var high = story.currentHighlightComponent.transform.TransformPoint(new Vector3(band.xMax, band.yMax, 0f));
                var box = ScreenRect(viewport);
                Assert.True(low.Y >= box.y - 1f && high.Y <= box.yMax + 1f, $"'{word}' is marked at {low.Y}–{high.Y}, outside the text box {box.y}–{box.yMax}");
            }
        }

        // The marked text carries the punctuation printed after the word, while alignedWord does
        // not, so it is trimmed before the comparison.
        Assert.Equal(words[^1].alignedWord, marked[^1].Word.TrimEnd('!', ',', '.'), ignoreCase: true);
        // Words whose start is not a finite number have no moment to be marked at, so they are
        // left out of the expected count.
        Assert.Equal(words.Count(w => float.IsFinite(w.start)), marked.Count);
        Assert.False(story.bNarration);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Through_the_whole_book_no_band_is_drawn_out_of_the_box_and_each_page_ends_where_its_last_word_was_with_no_more_cue(string screen)
    {
        using var journey = new Journey(screen);
        // With autoplay off a page opens silent, so the tap on the play toggle below starts its
        // narration instead of stopping it.
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        var faults = new List<string>();
        for (var page = 0; page < story.pageObjects.Count; page++)
        {
            if (page > 0)
            {
                journey.Tap(StoryPaths.NextButton);
            }
            journey.Tap(StoryPaths.PlayToggle);
            var view = story.scrollView!;
            // Stays NaN until the last word is seen marked, which the check after the loop relies
            // on.
            var offsetAtLastWord = float.NaN;
            // The offset of the last word's first letter in the page text. Only one word is marked
            // at a time, so no other tag shifts the text before it and the tag's index can be
            // compared with this offset directly.
            var lastStart = story.transcripts[page]!.words[^1].startOffset;
            for (var frame = 0; frame < 2000 && story.bNarration; frame++)
            {
                journey.OneFrame();
                if (StoryMark.Of(story) is not { } word)
                {
                    continue;
                }
                // Every frame, mid-scroll too: the marked word's line, ascenders to descenders, lies inside
                // the text box; no part of its band shows at the box's foot.
                var box = ScreenRect(view.viewport!);
                var mark = story.currentHighlightComponent!.textInfo.markInfo[0].rect;
                var low = story.currentHighlightComponent.transform.TransformPoint(new Vector3(mark.x, mark.y, 0f));
                var high = story.currentHighlightComponent.transform.TransformPoint(new Vector3(mark.xMax, mark.yMax, 0f));
                var band = new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
                if (band.y < box.y - 1f || band.yMax > box.yMax + 1f)
                {
                    faults.Add($"page {page + 1} at {story.source!.time:F2} s: '{word}' drawn at {band.y:F0}–{band.yMax:F0}, the box {box.y:F0}–{box.yMax:F0}");
                }
                var cue = story.pageObjects[page].transform.Find(StoryPaths.Name.More)!.sceneObject;
                // Checks one direction only: a visible cue needs text below the box. Lines that
                // are below while the cue is hidden are not reported here.
                if (cue.activeSelf && !TextBelow(story.currentTextComponent!, box))
                {
                    faults.Add($"page {page + 1} at {story.source!.time:F2} s shows its \"more\" cue with no line below the box");
                }
                if (story.currentHighlightComponent.text.IndexOf("<mark=", StringComparison.Ordinal) == lastStart)
                {
                    // Overwritten in each frame the last word is marked, so it ends as the scroll
                    // offset in the final such frame.
                    offsetAtLastWord = view.content!.anchoredPosition.Y;
                }
            }
            // One more frame after narration stops, so that a jump of the view made on ending
            // would show in the offset read next.
            journey.OneFrame();
            var rest = view.content!.anchoredPosition.Y;
            // Written as a negated "less than" on purpose: comparisons with NaN are false, so a
            // page whose last word was never marked counts as a fault too. Turned into ">= 1f" it
            // would let that page pass.
            if (!(MathF.Abs(rest - offsetAtLastWord) < 1f))
            {
                faults.Add($"page {page + 1} was read to {offsetAtLastWord:F0} and ended at {rest:F0}");
            }
            // Read to its last line, the page has nothing more below: the "more" cue is gone.
            if (story.pageObjects[page].transform.Find(StoryPaths.Name.More)!.sceneObject.activeSelf)
            {
                faults.Add($"page {page + 1} shows its \"more\" cue after its last word");
            }
        }
        // The first twelve faults are enough to see a pattern; one bad page can add a fault in
        // every frame.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }

    /// <summary>Whether a line with letters on it reaches below the box.</summary>
    private static bool TextBelow(TextLabel label, Rect box)
    {
        var info = label.textInfo;
        for (var l = 0; l < info.lineCount; l++)
        {
            // A line of blanks or a bare line break has no visible character and does not count as
            // text. The second bound in the loop below keeps the index inside the laid-out
            // characters.
            var line = info.lineInfo[l];
            var letters = false;
            for (var c = line.firstCharacterIndex; c <= line.lastCharacterIndex && c < info.characterCount; c++)
            {
                letters |= info.characterInfo[c].isVisible;
            }
            // The descender is the line's lowest reach, so a line that is only partly cut off by
            // the box's foot counts as below it, beyond one pixel of tolerance.
            if (letters && label.transform.TransformPoint(new Vector3(0f, line.descender, 0f)).Y < box.y - 1f)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void Through_the_whole_book_each_band_covers_its_whole_word_and_no_more()
    {
        using var journey = new Journey("desktop");
        journey.Host.Do(() => SettingsManager.Instance!.SetAutoplay(false));
        journey.OpenStory();
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        var wrong = new List<string>();
        for (var page = 0; page < story.pageObjects.Count; page++)
        {
            if (page > 0)
            {
                journey.Tap(StoryPaths.NextButton);
            }
            journey.Tap(StoryPaths.PlayToggle);
            var words = story.transcripts[page]!.words;
            for (var frame = 0; frame < 2000 && story.bNarration; frame++)
            {
                journey.OneFrame();
                if (StoryMark.Of(story) is null)
                {
                    continue;
                }
                // The band drawn is the mark's run of letters on the page label.
                var info = story.currentHighlightComponent!.textInfo;
                var band = info.markInfo[0];
                // The last character index is inclusive and a range's end is not, hence the + 1: a
                // band from 4 to 6 gives [4..7], three letters. The slice is taken from the page
                // label, whose text has no mark tag to shift the indices.
                var drawn = story.currentTextComponent!.text[band.firstCharacterIndex..(band.lastCharacterIndex + 1)];
                // Looks for the word that starts exactly where the band does. A band that begins
                // inside a word finds none, so spoken is null and the mismatch is recorded.
                var spoken = words.Find(w => w.startOffset == band.firstCharacterIndex)?.alignedWord;
                // The page prints a curly apostrophe where the transcript has a straight one, so
                // they are made equal first. The Contains check keeps a band that stands for many
                // frames from being listed once per frame.
                if (!string.Equals(drawn.Replace('\u2019', '\''), spoken, StringComparison.OrdinalIgnoreCase) && !wrong.Contains($"page {page + 1}: '{drawn}' for '{spoken}'"))
                {
                    wrong.Add($"page {page + 1}: '{drawn}' for '{spoken}'");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Text_dragged_by_a_finger_and_let_go_between_lines_settles_on_a_whole_line_and_the_cue_tells_of_more(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenStory();
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        // The first page with more lines than its box shows, reached by the next button.
        Pelloria.Story.WholeLineTextBox Box() => story.scrollView!.sceneObject.GetComponent<Pelloria.Story.WholeLineTextBox>()!;
        while (Box().LineCount <= Box().VisibleLines)
        {
            // Fails with a clear message on the last page instead of tapping next for ever.
            Assert.True(story.currentPageIndex < story.pageObjects.Count - 1, "no page holds more lines than its box shows");
            journey.Tap(StoryPaths.NextButton);
        }
        var view = story.scrollView!;
        var box = Box();
        var cue = journey.Host.FindObject(StoryPaths.Page(story.currentPageIndex + 1) + "/" + StoryPaths.Name.More)!;
        Assert.True(cue.activeSelf);

        var centre = journey.ScreenCentre((RectTransform)view.transform);
        // Screen pixels per canvas unit: a box 200 units high that covers 400 pixels gives 2.
        // LineStep is in canvas units and the drag in pixels, so a step of 30 becomes 30 * 1.35 *
        // 2 = 81 pixels.
        var canvasScale = ScreenRect((RectTransform)view.transform).height / ((RectTransform)view.transform).rect.height;
        // Upwards by a line and a third, in screen pixels (y from the top).
        journey.Drag(centre, centre - new Vector2(0f, box.LineStep * 1.35f * canvasScale), steps: 6);
        // Time for the view to glide to its resting line after the finger has gone.
        journey.Host.RunFor(1.5f, 0.02f);

        var offset = view.content!.anchoredPosition.Y;
        var lines = offset / box.LineStep;
        // The offset must be a whole number of line steps: with a step of 30, resting at 60 is 2
        // lines, while 70 is 2.33 and fails.
        Assert.True(MathF.Abs(lines - MathF.Round(lines)) < 0.02f, $"the view rests {lines:F2} lines down");
        Assert.True(MathF.Round(lines) >= 1f, "the drag moved the text");
        // The cue shows while lines lie below the view, and only then.
        Assert.Equal((int)MathF.Round(lines) < box.LineCount - box.VisibleLines, cue.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_quick_finger_tap_after_a_touch_elsewhere_turns_no_page(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenStory();
        var story = journey.Host.Find<Pelloria.Story.Scene>()!;
        var art = journey.ScreenCentre(journey.Rect(StoryPaths.ArtTouch));
        var width = journey.Host.Options.ScreenWidth;

        // The first touch is lifted where it was pressed, so it is a plain tap, but it leaves the
        // pointer's last position far to the right.
        journey.Host.Input.PointerDown(1, new Vector2(width * 0.78f, art.Y));
        journey.OneFrame();
        journey.Host.Input.PointerUp(1, new Vector2(width * 0.78f, art.Y));
        journey.OneFrame();
        // Pressed and lifted inside one frame, far to the left of the touch before.
        journey.Host.Input.PointerDown(1, new Vector2(width * 0.31f, art.Y));
        // No frame runs between press and lift. If the press did not reset the starting point, the
        // move would be measured from the earlier touch, 0.78 - 0.31 = 0.47 of the screen's width
        // to the left, and be taken for a swipe to the next page.
        journey.Host.Input.PointerUp(1, new Vector2(width * 0.31f, art.Y));
        journey.OneFrame();
        journey.OneFrame();

        Assert.Equal(0, story.currentPageIndex);
        // The page index alone would miss a swipe that was recognised but turned nothing, so the
        // log is searched as well.
        Assert.DoesNotContain(journey.Host.Log.Lines, l => l.Text.StartsWith("Swipe", StringComparison.Ordinal));

        // A real swipe still turns the page.
        journey.Drag(new Vector2(width * 0.7f, art.Y), new Vector2(width * 0.3f, art.Y));
        Assert.Equal(1, story.currentPageIndex);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Vertical_drags_on_the_picture_leave_its_drag_area_over_the_picture_and_log_nothing_per_move(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenStory();
        var picture = ScreenRect(journey.Rect(StoryPaths.Illustrations));
        var area = journey.Rect(StoryPaths.ArtTouch);
        var centre = journey.ScreenCentre(area);
        // Opening the book may log lines of its own; only those added after this point are judged.
        var linesBefore = journey.Host.Log.Lines.Count;

        for (var i = 0; i < 5; i++)
        {
            // Pointer y runs from the top, so 1 drags down and -1 up. Each drag starts again at
            // the centre found before the first one, with a small sideways drift as a real finger
            // has.
            var down = i % 2 == 0 ? 1f : -1f;
            journey.Drag(centre, centre + new Vector2(20f, down * picture.height * 0.4f));
        }

        var now = ScreenRect(area);
        // Only the vertical edges are compared, as these are what up and down drags could shift.
        // The third argument is a tolerance of one pixel.
        Assert.Equal(picture.y, now.y, 1f);
        Assert.Equal(picture.yMax, now.yMax, 1f);
        Assert.DoesNotContain(journey.Host.Log.Lines.Skip(linesBefore), l => l.Level == LogLevel.Info);
    }
}
