/*
 * Plays narration of the fixture book on a headless host and compares two labels: the page text
 * and a highlight copy in which the spoken word is wrapped in mark tags. The constructor opens the
 * story and runs one frame. A test then starts narration, steps frames until the audio clip
 * reaches a time taken from the page's word list, and checks the marked word. The clip's position
 * is the clock throughout, so expected times come from the words and not from counted frames.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;
using Pelloria.Story;

namespace Pelloria.Tests.Story;

/// <summary>Narration over the fixture book: words marked as the clip passes them, pause, page turns, the end.</summary>
public sealed class NarrationTests : IDisposable
{
    /// <summary>
    /// The tests' time margins are chosen against this step; a longer frame would need wider ones.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly StoryBook _book = StoryBook.WithFixturePages();
    private readonly HeadlessHost _host;
    private readonly Pelloria.Story.Scene _scene;

    public NarrationTests()
    {
        _host = _book.Start();
        // One frame must pass before the scene's controller is used, so that it has set up its
        // pages.
        _host.Step(Frame);
        _scene = _host.Find<Pelloria.Story.Scene>()!;
    }

    public void Dispose()
    {
        // The host goes before the book whose pages it was started from.
        _host.Dispose();
        _book.Dispose();
    }

    private string Highlight => _scene.currentHighlightComponent!.text;

    private string Plain => _scene.currentTextComponent!.text;

    /// <summary>The word of the current page marked in the highlight label, or null when none is.</summary>
    private string? MarkedWord()
    {
        var text = Highlight;
        var open = text.IndexOf("<mark=#FFFF0055>", StringComparison.Ordinal);
        if (open < 0)
        {
            return null;
        }
        var close = text.IndexOf("</mark>", StringComparison.Ordinal);
        // The opening tag is 16 characters long, so the word begins 16 after it: with the tag at
        // 0, "Pip" is read from 16 up to the closing tag at 19.
        return text[(open + 16)..close];
    }

    /// <summary>
    /// Pages count from 0 here, although their files are numbered from 1.
    /// </summary>
    private Word WordOf(int page, int index) => _scene.transcripts[page]!.words[index];

    private float ClipTime => _host.Do(() => _scene.source!.time);

    /// <summary>Runs until the clip has passed the time, and one frame more: narration polls the position at the start of a frame.</summary>
    private void RunUntilClip(float seconds)
    {
        // The clip must be playing and must reach the given time, because nothing else ends this
        // loop.
        while (ClipTime < seconds)
        {
            _host.Step(Frame);
        }
        _host.Step(Frame);
    }

    [Fact]
    public void Words_are_marked_in_order_as_the_clip_passes_their_starts()
    {
        _host.Do(_scene.StartNarration);
        Assert.True(_scene.bNarration);
        Assert.Null(MarkedWord());
        for (var i = 0; i < 5; i++)
        {
            var word = WordOf(0, i);
            // The helper can stop up to two frames, 0.04 s, past the time asked for. Asking 0.06 s
            // early therefore still lands before the word starts, when the previous word must hold
            // the mark.
            RunUntilClip(word.start - 0.06f);
            Assert.Equal(i == 0 ? null : Plain[WordOf(0, i - 1).startOffset..WordOf(0, i - 1).endOffset], MarkedWord());
            RunUntilClip(word.start + 0.03f);
            Assert.Equal(Plain[word.startOffset..word.endOffset], MarkedWord());
            // One pair of tags, around exactly this word, on the page label's text.
            Assert.Equal(Plain.Insert(word.endOffset, "</mark>").Insert(word.startOffset, "<mark=#FFFF0055>"), Highlight);
        }
    }

    [Fact]
    public void A_pause_keeps_the_mark_and_playing_again_goes_on_from_there()
    {
        _host.Do(_scene.StartNarration);
        RunUntilClip(WordOf(0, 2).start + 0.03f);
        // The toggle is on when narration is at rest and offers play, so switching it on pauses
        // and switching it off plays.
        _host.Do(() => _scene.playToggle!.GetComponent<Toggle>()!.isOn = true);
        Assert.False(_scene.bNarration);
        var paused = ClipTime;
        // A full second of frames would carry the clip past the next word if the pause did not
        // hold it.
        _host.RunFor(1f, Frame);
        Assert.Equal("rabbit", MarkedWord());
        Assert.Equal(paused, ClipTime, 3);

        _host.Do(() => _scene.playToggle!.GetComponent<Toggle>()!.isOn = false);
        Assert.True(_scene.bNarration);
        Assert.Equal("rabbit", MarkedWord());
        RunUntilClip(WordOf(0, 3).start + 0.03f);
        Assert.Equal("lived", MarkedWord());
    }

    [Fact]
    public void A_page_turn_clears_the_mark_and_the_next_page_starts_from_its_first_word()
    {
        _host.Do(_scene.StartNarration);
        RunUntilClip(WordOf(0, 2).start + 0.03f);
        _host.Do(_scene.NextPage);
        Assert.Equal(1, _scene.currentPageIndex);
        // The turn alone ends narration and puts the toggle back to offering play; the next page
        // has to be started again.
        Assert.False(_scene.bNarration);
        Assert.Null(MarkedWord());
        Assert.True(_scene.playToggle!.GetComponent<Toggle>()!.isOn);

        _host.Do(_scene.StartNarration);
        RunUntilClip(WordOf(1, 0).start + 0.03f);
        Assert.Equal("Pip", MarkedWord());
        // The content's top at the viewport's top (a page of few lines has no scroll range to speak of).
        Assert.Equal(0f, _scene.scrollView!.content!.anchoredPosition.Y, 1f);
    }

    [Fact]
    public void The_last_word_keeps_its_mark_while_it_is_spoken_then_the_text_stays_where_it_was_read_and_offers_play()
    {
        // Two turns lead to page index 2, the fixture page long enough to scroll.
        _host.Do(_scene.NextPage);
        _host.Do(_scene.NextPage);
        _host.Do(_scene.StartNarration);
        var words = _scene.transcripts[2]!.words;
        RunUntilClip(words[^2].start + 0.03f);
        Assert.Equal(Plain[words[^2].startOffset..words[^2].endOffset], MarkedWord());
        RunUntilClip(words[^1].start + 0.01f);
        Assert.Equal(Plain[words[^1].startOffset..words[^1].endOffset], MarkedWord());
        Assert.True(_scene.bNarration);

        // Once the last word's end has passed, narration stops by itself, without a call from the
        // test.
        RunUntilClip(words[^1].end + 0.01f);

        Assert.Null(MarkedWord());
        Assert.False(_scene.bNarration);
        // The long page was read down to its last line, which stays in view.
        var view = _scene.scrollView!;
        var box = view.sceneObject.GetComponent<WholeLineTextBox>()!;
        // The page label carries no tags, so a word's text offset serves directly as an index into
        // the laid-out characters.
        var lastLine = _scene.currentTextComponent!.textInfo.characterInfo[words[^1].startOffset].lineNumber;
        // The scroll position is 1 at the top and falls towards 0 at the bottom.
        Assert.True(view.verticalNormalizedPosition < 0.99f, "the text went back to the top");
        Assert.True(box.Shows(lastLine, view.verticalNormalizedPosition), $"the last word's line {lastLine} is out of view");
        Assert.True(_scene.playToggle!.GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void Display_quotes_reach_both_labels_when_narration_starts()
    {
        _host.Do(_scene.NextPage);
        _host.Do(_scene.StartNarration);
        Assert.Contains("\u201CHello, Mister Frog!\u201D", Plain, StringComparison.Ordinal);
        Assert.Contains("\u201CDon\u2019t be sad.\u201D", Plain, StringComparison.Ordinal);
        // No word has started yet, so the highlight copy has no tags and must equal the page text,
        // curly quotes included.
        Assert.Equal(Plain, Highlight);
    }

    [Fact]
    public void A_long_page_scrolls_down_to_the_marked_line()
    {
        _host.Do(_scene.NextPage);
        _host.Do(_scene.NextPage);
        _host.Do(_scene.StartNarration);
        var words = _scene.transcripts[2]!.words;
        // The fifth word from the end lies far enough down the page that its line can't be shown
        // without scrolling.
        RunUntilClip(words[^5].start + 0.03f);
        // Gives the view a second to move, since it need not reach the line in the frame that
        // marks the word.
        _host.RunFor(1f, Frame);
        var sv = _scene.scrollView!;
        Assert.True(sv.verticalNormalizedPosition < 0.99f, $"the view stayed at {sv.verticalNormalizedPosition}; content {sv.content!.rect.height}, viewport {sv.viewRect.rect.height}, lines {_scene.currentHighlightComponent!.textInfo.lineCount}; {string.Join(" | ", _host.Log.Lines.TakeLast(6).Select(l => l.Text))}");
    }

    [Theory]
    [InlineData(-5, 3, "Pip")]
    [InlineData(93, 1000, "pond.")]
    public void Offsets_outside_the_text_are_clamped_to_it(int start, int end, string marked)
    {
        // The page's first word is changed in place and keeps its start time. -5..3 is cut to
        // 0..3, "Pip". For 93..1000 the end is cut to the text's length, 98, which leaves the five
        // characters of "pond.".
        var word = WordOf(0, 0);
        (word.startOffset, word.endOffset) = (start, end);
        _host.Do(_scene.StartNarration);
        RunUntilClip(word.start + 0.03f);
        Assert.Equal(marked, MarkedWord());
        // 23 is the length of both tags, 16 + 7; a wrong clamp that lost or doubled text would
        // change the total.
        Assert.Equal(Plain.Length + 23, Highlight.Length);
    }

    [Fact]
    public void A_word_whose_offsets_change_during_narration_is_marked_where_they_now_point()
    {
        _host.Do(_scene.StartNarration);
        // Changed after narration has started, so the test fails if the offsets are copied at the
        // start and not read when the word is marked.
        var word = WordOf(0, 3);
        (word.startOffset, word.endOffset) = (0, 3);
        RunUntilClip(word.start + 0.03f);
        Assert.Equal("Pip", MarkedWord());
        Assert.Equal(Plain.Insert(3, "</mark>").Insert(0, "<mark=#FFFF0055>"), Highlight);
    }

    [Fact]
    public void A_page_narrated_again_marks_its_words_as_the_first_time()
    {
        _host.Do(_scene.StartNarration);
        RunUntilClip(WordOf(0, 2).start + 0.03f);
        _host.Do(_scene.NextPage);
        _host.Do(_scene.PreviousPage);
        // The clip has to begin again too. If it went on from where the page was left, the first
        // check below would find a later word marked.
        _host.Do(_scene.StartNarration);
        for (var i = 0; i < 3; i++)
        {
            var word = WordOf(0, i);
            RunUntilClip(word.start + 0.03f);
            Assert.Equal(Plain.Insert(word.endOffset, "</mark>").Insert(word.startOffset, "<mark=#FFFF0055>"), Highlight);
        }
    }

    [Fact]
    public void A_word_with_an_empty_range_is_skipped_with_a_warning_and_the_mark_stays()
    {
        var word = WordOf(0, 1);
        (word.startOffset, word.endOffset) = (7, 7);
        _host.Do(_scene.StartNarration);
        RunUntilClip(word.start + 0.03f);
        // "Pip" is the word before, whose mark is only replaced when a word with a usable range
        // comes up.
        Assert.Equal("Pip", MarkedWord());
        Assert.Contains(_host.Log.Lines, l => l.Text == "Skipping word 'the' due to invalid offsets: StartOffset: 7, EndOffset: 7");
    }
}
