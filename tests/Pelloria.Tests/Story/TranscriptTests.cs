using Pelloria.Engine.Content;
using Pelloria.Engine.Hosting;
using Pelloria.Story;

namespace Pelloria.Tests.Story;

/// <summary>Reading alignment files: paragraph breaks and offsets, bad files, quotes and time strings.</summary>
public sealed class TranscriptTests
{
    /// <summary>
    /// The anonymous members' names become the JSON keys, so they must match what the reader looks
    /// for. Each word gets the same times, 0.5 and 0.9, because these tests look at text and
    /// offsets.
    /// </summary>
    private static string Json(string transcript, params (string Word, int Start, int End)[] words) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            transcript,
            words = words.Select(w => new { alignedWord = w.Word, start = 0.5f, end = 0.9f, startOffset = w.Start, endOffset = w.End }).ToArray(),
        });

    /// <summary>Runs the controller's reading of the given files and returns what it read, and the log.</summary>
    private static (List<Transcript?> Transcripts, HeadlessHost Host) Read(params string?[] files)
    {
        var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Start" });
        var transcripts = host.Do(() =>
        {
            var obj = new Engine.Scene.SceneObject("Reader");
            // The object is inactive while the component is added, so the files can be assigned
            // before start-up code runs. Activating it first would let the scene read an empty or
            // unset list.
            obj.SetActive(false);
            var scene = obj.AddComponent<Pelloria.Story.Scene>();
            // A null entry stays in the list as null, which keeps every later file at its own page
            // index.
            scene.alignmentJsons = files.Select(f => f is null ? null : new TextAsset("Page", f)).ToList();
            obj.SetActive(true);
            // Taken in the same call that activates the object, with no frame stepped, so the
            // reading has to finish during activation.
            return scene.transcripts;
        });
        return (transcripts, host);
    }

    [Fact]
    public void A_paragraph_break_loses_its_first_carriage_return_and_later_words_move_back_one()
    {
        // The carriage return at index 3 goes, so Bye moves from 7..10 to 6..9, while Hi at 0..2
        // lies before the break and stays. Slicing the new text with the new offsets checks that
        // the two still agree.
        var (transcripts, host) = Read(Json("Hi.\r\n\r\nBye", ("Hi", 0, 2), ("Bye", 7, 10)));
        using (host)
        {
            var t = Assert.Single(transcripts)!;
            Assert.Equal("Hi.\n\r\nBye", t.transcript);
            Assert.Equal((0, 2), (t.words[0].startOffset, t.words[0].endOffset));
            Assert.Equal((6, 9), (t.words[1].startOffset, t.words[1].endOffset));
            Assert.Equal("Bye", t.transcript[t.words[1].startOffset..t.words[1].endOffset]);
        }
    }

    [Theory]
    // Three breaks in a row lose two carriage returns; offsets after them drop by two.
    [InlineData("A\r\n\r\n\r\nB", "A\n\n\r\nB", 7, 5)]
    // An offset right at the break's first carriage return stays: nothing before it was removed.
    [InlineData("Ab\r\n\r\nC", "Ab\n\r\nC", 2, 2)]
    // Single line breaks, and a trailing CR LF, are no paragraph breaks.
    [InlineData("A\r\nB\r\n", "A\r\nB\r\n", 3, 3)]
    [InlineData("No breaks at all", "No breaks at all", 9, 9)]
    public void Breaks_are_reduced_and_offsets_follow(string transcript, string expected, int offset, int expectedOffset)
    {
        // One word of zero length serves as a probe: its start offset shows how many removed
        // carriage returns were counted before that position. In the first case 7 becomes 5.
        var (transcripts, host) = Read(Json(transcript, ("w", offset, offset)));
        using (host)
        {
            var t = Assert.Single(transcripts)!;
            Assert.Equal(expected, t.transcript);
            Assert.Equal(expectedOffset, t.words[0].startOffset);
        }
    }

    [Theory]
    // A word ending at a paragraph break, after an earlier one ("sang Lulu." on the book's last page).
    [InlineData("A.\r\n\r\nsang Lulu.\r\n\r\nGood", "Lulu", 11, 15)]
    // A word ending right at a break, with no full stop between.
    [InlineData("A\r\n\r\nB\r\n\r\nCd\r\n\r\nE", "Cd", 10, 12)]
    [InlineData("A\r\n\r\nB\r\n\r\nCd\r\n\r\nE", "E", 16, 17)]
    // Three breaks in a row before the word.
    [InlineData("A\r\n\r\n\r\nBob", "Bob", 7, 10)]
    public void Words_beside_paragraph_breaks_keep_every_letter(string transcript, string word, int start, int end)
    {
        Assert.Equal(word, transcript[start..end]);
        var (transcripts, host) = Read(Json(transcript, (word, start, end)));
        using (host)
        {
            var t = Assert.Single(transcripts)!;
            Assert.Equal(word, t.transcript[t.words[0].startOffset..t.words[0].endOffset]);
        }
    }

    [Fact]
    public void With_the_second_of_five_files_missing_every_other_page_keeps_its_own_transcript()
    {
        var (transcripts, host) = Read(Json("one"), null, Json("three"), Json("four"), Json("five"));
        using (host)
        {
            // The null must sit at index 1 rather than be dropped, or the third page would get the
            // second page's slot.
            Assert.Equal(["one", null, "three", "four", "five"], transcripts.Select(t => t?.transcript));
            Assert.Single(host.Log.Lines, l => l.Text == "Missing alignment JSON file for a page." && l.Level == Engine.Diagnostics.LogLevel.Error);
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"words\": []}")]
    [InlineData("{\"transcript\": \"Hi\"}")]
    [InlineData("")]
    public void A_file_that_cannot_make_a_transcript_counts_as_a_missing_one(string file)
    {
        // The valid second file shows that a bad one does not stop the reading, and the single log
        // line shows that the good one reports nothing.
        var (transcripts, host) = Read(file, Json("next"));
        using (host)
        {
            Assert.Equal([null, "next"], transcripts.Select(t => t?.transcript));
            Assert.Single(host.Log.Lines, l => l.Text == "Missing alignment JSON file for a page.");
        }
    }

    [Fact]
    public void Real_aligner_files_with_extra_members_and_words_without_times_read()
    {
        const string file = """
            {"transcript": "Hi there", "extra": 1, "words": [
              {"alignedWord": "hi", "case": "success", "start": 0.1, "end": 0.3, "startOffset": 0, "endOffset": 2, "word": "Hi",
               "phones": [{"duration": 0.1, "phone": "hh_B"}]},
              {"alignedWord": "there", "case": "not-found-in-audio", "word": "there"}]}
            """;
        var (transcripts, host) = Read(file);
        using (host)
        {
            // The second word lacks both times and offsets: its start reads as NaN, but its end
            // and offsets as 0, so NaN in start is what marks it. Comparing tuples works here
            // because float.Equals treats NaN as equal to NaN, unlike the == operator.
            var words = Assert.Single(transcripts)!.words;
            Assert.Equal(("hi", 0.1f, 0, 2), (words[0].alignedWord, words[0].start, words[0].startOffset, words[0].endOffset));
            // A word the aligner did not find has no start: it is kept, but takes no mark of its own.
            Assert.Equal(("there", float.NaN, 0f, 0, 0), (words[1].alignedWord, words[1].start, words[1].end, words[1].startOffset, words[1].endOffset));
        }
    }

    [Theory]
    [InlineData("\"a\" \"b\"", "\u201Ca\u201D \u201Cb\u201D")]
    [InlineData("\"a\" \"b", "\u201Ca\u201D \u201Cb")]
    [InlineData("don't", "don\u2019t")]
    [InlineData("'Hi'", "\u2019Hi\u2019")]
    public void Straight_quotes_become_typographic_ones_of_the_same_length(string input, string expected)
    {
        // Double quotes alternate between opening and closing marks, while an apostrophe becomes
        // the right-hand mark even at the start of a word. The input with three double quotes ends
        // on an opening mark, so state carried into the second call would turn its first mark into
        // a closing one.
        Assert.Equal(expected, Pelloria.Story.Scene.ReplaceStraightQuotesAndApostrophes(input));
        // Each call starts again with an opening mark.
        Assert.Equal(expected, Pelloria.Story.Scene.ReplaceStraightQuotesAndApostrophes(input));
    }

    /// <summary>
    /// The part after the dot is a whole number of milliseconds, not a decimal fraction: 00:01.5 is
    /// 1 + 5/1000 = 1.005 seconds. A further dotted part is ignored, so 0:07.250.9 gives 7.25.
    /// </summary>
    [Theory]
    [InlineData("01:02.500", 62.5f)]
    [InlineData("00:01.5", 1.005f)]
    [InlineData("0:07.250.9", 7.25f)]
    public void Time_strings_count_minutes_seconds_and_whole_milliseconds(string time, float seconds) =>
        Assert.Equal(seconds, Pelloria.Story.Scene.ConvertTimeToSeconds(time), 5);

    /// <summary>
    /// The first string lacks the milliseconds part; the second has the right shape but no digits.
    /// Both give NaN instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1:02")]
    [InlineData("a:b.c")]
    public void A_time_string_that_is_not_one_gives_no_number(string time) =>
        Assert.True(float.IsNaN(Pelloria.Story.Scene.ConvertTimeToSeconds(time)));
}
