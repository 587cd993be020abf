/*
 * Writes single story pages with damaged or unusual alignment data, opens them on a headless host
 * and runs narration to see which words get a mark and which warnings are logged. Page and Open
 * build the common case; tests that need other offsets or sizes write their JSON by hand.
 * Narration is stepped frame by frame and the marked word read through StoryMark, so a test can
 * compare the sequence of marks. The last test puts a stray file into the fixture book's folder
 * instead.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Tests.Story;

/// <summary>Alignment files as real aligners and stray copies leave them: odd times, missing starts, huge pages, odd names.</summary>
public sealed class OddAlignmentFileTests
{
    private const float Frame = 0.02f;

    /// <summary>"One two three." with the given raw JSON for each word's start member ("" leaves it out).</summary>
    private static string Page(params string[] starts)
    {
        // The two arrays run in step: "two" begins at 4 and ends at 4 + 3 = 7. Passing fewer than
        // three starts gives a page with fewer words.
        string[] words = ["One", "two", "three"];
        int[] at = [0, 4, 8];
        var items = new List<string>();
        for (var i = 0; i < starts.Length; i++)
        {
            // The value goes in unquoted, so a caller decides between a JSON number (0.2) and a
            // JSON string ("\"0.6\"").
            var start = starts[i].Length == 0 ? string.Empty : $"\"start\": {starts[i]}, ";
            items.Add($"{{ \"alignedWord\": \"{words[i]}\", {start}\"end\": 0, \"startOffset\": {at[i]}, \"endOffset\": {at[i] + words[i].Length} }}");
        }
        return $"{{ \"transcript\": \"One two three.\", \"words\": [ {string.Join(", ", items)} ] }}";
    }

    /// <summary>
    /// Writes page 1 and its clip, then runs one frame so the scene is ready. The caller owns both
    /// the book and the host; the nested using blocks dispose the host first.
    /// </summary>
    private static (StoryBook Book, HeadlessHost Host, Pelloria.Story.Scene Scene) Open(string page, float clipSeconds = 2f)
    {
        var book = new StoryBook();
        book.WritePage(1, page);
        book.WriteClip(1, clipSeconds);
        var host = book.Start();
        host.Step(Frame);
        return (book, host, host.Find<Pelloria.Story.Scene>()!);
    }

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38, so it becomes infinite when narrowed. 100.7
    /// is an ordinary number but lies far past the 2 second clip.
    /// </summary>
    [Theory]
    [InlineData("\"Infinity\"")]
    [InlineData("1e39")]
    [InlineData("\"1e39\"")]
    [InlineData("\"soon\"")]
    [InlineData("100.7")]
    public void A_start_that_is_no_time_inside_the_clip_is_refused_with_a_warning_and_narration_ends(string middleStart)
    {
        var (book, host, scene) = Open(Page("0.2", middleStart, "\"0.6\""));
        using (book)
        using (host)
        {
            host.Do(scene.StartNarration);
            var marked = new List<string>();
            // 2.5 s outlasts the 2 s clip, so narration that fails to end leaves the loop by time
            // and is caught by the check on bNarration.
            for (var t = 0f; t < 2.5f && scene.bNarration; t += Frame)
            {
                host.Step(Frame);
                // A word is added only when it differs from the last one, which turns many frames
                // with the same mark into one entry.
                if (StoryMark.Of(scene) is { } word && (marked.Count == 0 || marked[^1] != word))
                {
                    marked.Add(word);
                }
            }

            // A start written as a string is a time like any other; the refused word takes no mark.
            Assert.Equal(["One", "three"], marked);
            Assert.False(scene.bNarration);
            // Either wording will do, because a value that is no time names the word, while a time
            // past the clip may be reported for the page as a whole.
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning
                && (l.Text.Contains("'two'", StringComparison.Ordinal) || l.Text.Contains("start after its narration clip ends", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// The cases cover a fraction in the start, a fraction in the end, a fraction written as a
    /// string and a string that is no number.
    /// </summary>
    [Theory]
    [InlineData("4.5", "7")]
    [InlineData("4", "7.25")]
    [InlineData("\"4.5\"", "7")]
    [InlineData("\"four\"", "7")]
    public void A_word_whose_offsets_are_no_whole_numbers_takes_no_mark_with_a_warning(string start, string end)
    {
        // Only the middle word takes the odd offsets. "One" and "three" are sound, so they show
        // that narration goes on past the skipped word.
        var page = $"{{ \"transcript\": \"One two three.\", \"words\": [ {{ \"alignedWord\": \"One\", \"start\": 0.2, \"startOffset\": 0, \"endOffset\": 3 }}, "
            + $"{{ \"alignedWord\": \"two\", \"start\": 0.6, \"startOffset\": {start}, \"endOffset\": {end} }}, {{ \"alignedWord\": \"three\", \"start\": 1.0, \"startOffset\": 8, \"endOffset\": 13 }} ] }}";
        var (book, host, scene) = Open(page);
        using (book)
        using (host)
        {
            host.Do(scene.StartNarration);
            var marked = new List<string>();
            for (var t = 0f; t < 2.5f && scene.bNarration; t += Frame)
            {
                host.Step(Frame);
                if (StoryMark.Of(scene) is { } word && (marked.Count == 0 || marked[^1] != word))
                {
                    marked.Add(word);
                }
            }

            // Never "One two" marked from the page's start: the word is skipped and "One" stays marked.
            Assert.Equal(["One", "three"], marked);
            // Exactly one warning: the skipped word must not be reported again in the frames that
            // follow.
            Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Skipping word 'two' due to invalid offsets", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Narration_ends_when_its_clip_ends_though_a_word_is_still_to_come()
    {
        // The clip is cut short of the last word (it starts at 1.0 s, the clip is 1.0 s long).
        var (book, host, scene) = Open(Page("0.2", "0.5", "1.0"), 1f);
        using (book)
        using (host)
        {
            host.Do(scene.StartNarration);
            // Runs half a second beyond the clip's end, so the state checked is the one after
            // narration has stopped.
            host.RunFor(1.5f, Frame);
            Assert.False(scene.bNarration);
            Assert.Null(StoryMark.Of(scene));
        }
    }

    [Fact]
    public void Words_without_a_start_take_no_mark_and_the_word_before_stays_marked_with_one_warning_per_file()
    {
        // The empty string leaves out the start of "two"; its neighbours start at 0.5 s and 1.0 s.
        var (book, host, scene) = Open(Page("0.5", "", "1.0"), 3f);
        using (book)
        using (host)
        {
            host.Do(scene.StartNarration);
            host.Step(Frame);
            Assert.Null(StoryMark.Of(scene));

            // Brings narration to about 0.82 s: past "One" but short of "three", so a mark on
            // "two" would show up here.
            host.RunFor(0.8f, Frame);

            Assert.Equal("One", StoryMark.Of(scene));
            Assert.Single(host.Log.Lines, l => l.Text.Contains("have no start time", StringComparison.Ordinal));
            Assert.Contains(host.Log.Lines, l => l.Text.Contains("1 word(s) have no start", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_page_longer_than_the_cap_is_cut_with_a_warning_and_its_words_stay_within_it()
    {
        // 12,000 times "la" with spaces between makes 35,999 characters, well over the 20,000 that
        // may be kept.
        var many = string.Join(" ", Enumerable.Repeat("la", 12_000));
        // 6,000 words exceed the cap of 5,000. Starts are 1 ms apart and each word takes three
        // characters, so word 1 covers 3..5 and starts at 0.001 s.
        var words = string.Join(", ", Enumerable.Range(0, 6_000).Select(i => $"{{ \"alignedWord\": \"la\", \"start\": {i * 0.001f:0.###}, \"startOffset\": {i * 3}, \"endOffset\": {(i * 3) + 2} }}"));
        var (book, host, scene) = Open($"{{ \"transcript\": \"{many}\", \"words\": [ {words} ] }}");
        using (book)
        using (host)
        {
            var transcript = scene.transcripts[0]!;
            Assert.True(transcript.transcript.Length <= 20_000, $"{transcript.transcript.Length} characters kept");
            Assert.True(transcript.words.Count <= 5_000, $"{transcript.words.Count} words kept");
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("characters of text", StringComparison.Ordinal));
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("words; a page marks the first", StringComparison.Ordinal));

            host.Do(scene.StartNarration);
            // About 20 words start within one 0.02 s frame, so narration has to catch up over
            // several words at a time.
            host.RunFor(0.5f, Frame);
            Assert.Equal("la", StoryMark.Of(scene));
        }
    }

    /// <summary>
    /// The first number is the largest int, where adding one would overflow; the second is far
    /// beyond a four-page book but still modest.
    /// </summary>
    [Theory]
    [InlineData("Page2147483647.json")]
    [InlineData("Page501.json")]
    public void A_stray_file_numbered_far_beyond_the_book_is_left_out_and_the_story_opens(string stray)
    {
        using var book = StoryBook.WithFixturePages();
        // The copy is a valid page under a stray number, so it can only be left out because of its
        // name.
        File.Copy(Path.Combine(book.AlignmentFolder, "Page1.json"), Path.Combine(book.AlignmentFolder, stray));
        using var host = book.Start();
        host.Step(Frame);

        var scene = host.Find<Pelloria.Story.Scene>()!;
        // Still the four fixture pages: the gap up to the stray number is not filled with empty
        // ones.
        Assert.Equal(4, scene.pageObjects.Count);
        Assert.Equal(4, scene.transcripts.Count);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(stray, StringComparison.Ordinal));
    }
}
