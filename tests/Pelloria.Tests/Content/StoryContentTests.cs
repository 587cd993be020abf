/*
 * Checks the generated story files under the repository's assets folder against each other,
 * without starting the app. Each theory gets a page or illustration number from 1 upward, builds
 * the file paths from it and reads the files through the small helpers at the end. The page tests
 * compare the alignment JSON with its own transcript and with the length of the Ogg Vorbis clip.
 * The illustration tests compare the layer PNGs, the animation sheet and the sheet's JSON
 * description. The static root path is found first, since the paths are built on it.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Pelloria.Tests.Content;

/// <summary>
/// The storybook scene trusts the story files blindly (offsets index the page text, starts are compared with
/// the clip position), so the generated files are checked here against each other and against the clips.
/// </summary>
public sealed class StoryContentTests
{
    /// <summary>
    /// Pages are numbered from 1, so this is also the last page number. A page added to the story
    /// is not checked until this is raised.
    /// </summary>
    private const int PageCount = 24;
    private const int IllustrationCount = 18;
    /// <summary>
    /// Listed from the back to the front. The tests rely on this order: the first entry must exist
    /// and may be opaque, and the others must have transparency.
    /// </summary>
    private static readonly string[] LayerNames = ["0-sky.png", "1-far.png", "2-near.png", "3-front.png"];
    /// <summary>
    /// Set when the class's statics are initialised, so a root that cannot be found shows up as a
    /// type initialisation error in the tests rather than as a failed assertion.
    /// </summary>
    private static readonly string Assets = Path.Combine(FindRoot(), "assets");

    public static TheoryData<int> Pages() => Range(PageCount);

    public static TheoryData<int> Illustrations() => Range(IllustrationCount);

    [Theory]
    [MemberData(nameof(Pages))]
    public void Alignment_words_spell_their_text_and_start_in_order_inside_the_clip(int page)
    {
        var alignment = ReadAlignment(page);
        var clipSeconds = ClipLength(page, out var channels, out var rate);

        Assert.Equal(1, channels);
        Assert.Contains(rate, new[] { 22050, 24000 });
        Assert.NotEmpty(alignment.Words);
        // Collected into a list rather than asserted one by one, so that a failure shows all the
        // misspelt words of the page with their offsets.
        var misspelt = alignment.Words
            .Where(w => !Spells(alignment.Transcript, w))
            .Select(w => $"{w.AlignedWord} [{w.StartOffset}, {w.EndOffset})")
            .ToList();
        Assert.Empty(misspelt);

        // Starting from 0 also rejects a negative first start. Two words may share a start,
        // because the check below is "not before", not "after".
        double previous = 0;
        foreach (var word in alignment.Words)
        {
            Assert.True(word.Start >= previous, $"'{word.AlignedWord}' starts at {word.Start} before {previous}");
            Assert.True(word.End >= word.Start, $"'{word.AlignedWord}' ends before it starts");
            Assert.True(word.Start < clipSeconds, $"'{word.AlignedWord}' starts at {word.Start}, clip is {clipSeconds:F2} s");
            previous = word.Start;
        }
    }

    // A storyteller pauses where the text is punctuated, and only there: a silence inside a phrase ("the
    // best adventure | ever") breaks its sense, and a comma read straight through is not heard.
    [Theory]
    [MemberData(nameof(Pages))]
    public void Narrator_pauses_at_every_comma_and_nowhere_the_text_runs_on(int page)
    {
        // One threshold serves both rules: a gap of exactly 0.15 s counts as heard, so it passes
        // after a comma and fails inside a phrase.
        const double HeardPauseSeconds = 0.15;
        var alignment = ReadAlignment(page);
        // Pairs each word with the one after it, so the last word has no pair and a page of one
        // word gives nothing to check.
        foreach (var (word, next) in alignment.Words.Zip(alignment.Words.Skip(1)))
        {
            // Offsets are half-open. In "Hello, world" the words are [0, 5) and [7, 12), which
            // leaves ", " between them. A next word that starts before this one ends makes the
            // range invalid, and the slice throws.
            var between = alignment.Transcript[word.EndOffset..next.StartOffset];
            var silence = next.Start - word.End;
            // Only these marks call for a pause. Quotation marks, apostrophes and dashes alone
            // count as text that runs on.
            if (between.IndexOfAny([',', ';', ':', '.', '!', '?']) < 0)
            {
                Assert.True(silence < HeardPauseSeconds,
                    $"page {page}: a pause of {silence * 1000:F0} ms between '{word.AlignedWord}' and '{next.AlignedWord}'");
            }
            else
            {
                Assert.True(silence >= HeardPauseSeconds,
                    $"page {page}: '{word.AlignedWord}{between}{next.AlignedWord}' runs on with {silence * 1000:F0} ms");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Transcript_breaks_lines_only_with_the_paragraph_break_the_scene_reduces(int page)
    {
        var text = ReadAlignment(page).Transcript;
        // With the whole paragraph breaks taken out, a return or line feed that is left must be a
        // stray one: "a\r\n\r\nb" becomes "ab" and passes, while "a\r\nb" keeps its break and
        // fails.
        var withoutBreaks = text.Replace("\r\n\r\n", "", StringComparison.Ordinal);

        Assert.DoesNotContain('\r', withoutBreaks);
        Assert.DoesNotContain('\n', withoutBreaks);
        // After the two checks above, returns and line feeds occur only in whole paragraph breaks.
        // A break at the start therefore shows as a leading '\r', and one at the end as a trailing
        // '\n'.
        Assert.False(text.StartsWith('\r') || text.EndsWith('\n'), "a page starts or ends with a break");
    }

    [Fact]
    public void Story_has_dialogue_apostrophes_and_a_page_of_two_paragraphs_for_the_display_conversions()
    {
        var texts = Enumerable.Range(1, PageCount).Select(p => ReadAlignment(p).Transcript).ToList();

        Assert.Contains(texts, t => t.Contains('"'));
        Assert.Contains(texts, t => t.Contains('\''));
        Assert.Contains(texts, t => t.Contains("\r\n\r\n", StringComparison.Ordinal));
        // An even count on each page means a quotation may not open on one page and close on the
        // next.
        Assert.All(texts, t => Assert.Equal(0, t.Count(c => c == '"') % 2));
    }

    [Theory]
    [MemberData(nameof(Illustrations))]
    public void Illustration_has_its_layers_as_same_sized_pngs(int illustration)
    {
        var folder = Path.Combine(Assets, "Illustrations", $"Parallax_{illustration}");
        // The filter keeps the order of LayerNames, so once the sky is known to exist it is
        // layers[0], and Skip(1) below means the layers in front of it.
        var layers = LayerNames.Select(n => Path.Combine(folder, n)).Where(File.Exists).ToList();

        // One of the four layers may be absent, but not the sky, which the next line asks for by
        // name.
        Assert.True(layers.Count >= 3, $"{folder} has {layers.Count} of its layers");
        Assert.True(File.Exists(Path.Combine(folder, LayerNames[0])), "the sky layer is missing");
        var sizes = layers.Select(ReadPngSize).Distinct().ToList();
        Assert.Single(sizes);
        Assert.All(layers.Skip(1), l => Assert.True(PngHasAlpha(l), $"{l} has no transparency"));
    }

    [Theory]
    [MemberData(nameof(Illustrations))]
    public void Animation_sheet_is_a_strip_of_the_frames_its_description_names(int illustration)
    {
        var folder = Path.Combine(Assets, "Spines", illustration.ToString(CultureInfo.InvariantCulture));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "sheet.json")));
        var frameWidth = json.RootElement.GetProperty("frameWidth").GetInt32();
        var frameHeight = json.RootElement.GetProperty("frameHeight").GetInt32();
        var frames = json.RootElement.GetProperty("frames").GetInt32();
        var fps = json.RootElement.GetProperty("fps").GetDouble();

        Assert.True(frameWidth > 0 && frameHeight > 0 && frames > 1 && fps > 0);
        var (width, height) = ReadPngSize(Path.Combine(folder, "sheet.png"));
        // The frames lie side by side in a single row: 8 frames of 100 px need a sheet exactly 800
        // px wide and one frame high.
        Assert.Equal(frameWidth * frames, width);
        Assert.Equal(frameHeight, height);
    }

    // A frame drawn up to its cell's edge is cut flat on screen, and a shape over the edge shows as a sliver
    // beside the next frame; so every cell keeps a clear band all round.
    [Theory]
    [MemberData(nameof(Illustrations))]
    public void Animation_frames_stay_inside_their_cells_with_a_clear_margin(int illustration)
    {
        const int Margin = 6;
        var folder = Path.Combine(Assets, "Spines", illustration.ToString(CultureInfo.InvariantCulture));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "sheet.json")));
        var frameWidth = json.RootElement.GetProperty("frameWidth").GetInt32();
        var frameHeight = json.RootElement.GetProperty("frameHeight").GetInt32();
        // Asking for four components makes the decoder return RGBA whatever colour type the file
        // has. The index below depends on that: 4 bytes a pixel, alpha in the last.
        var sheet = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, "sheet.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        var drawnOnEdge = new List<string>();
        for (var frame = 0; frame < sheet.Width / frameWidth; frame++)
        {
            var touched = 0;
            for (var y = 0; y < frameHeight; y++)
            {
                for (var x = 0; x < frameWidth; x++)
                {
                    // With a 100 px wide cell the band covers x from 0 to 5 and from 94 to 99, and
                    // likewise for y.
                    var inBand = x < Margin || y < Margin || x >= frameWidth - Margin || y >= frameHeight - Margin;
                    // Rows run across the whole sheet, not one cell. In a sheet 400 px wide with
                    // cells of 100, frame 2, x 3, y 10 is pixel 4000 + 200 + 3 = 4203, whose alpha
                    // is byte 16815. Even the faintest alpha counts as drawn.
                    if (inBand && sheet.Data[((y * sheet.Width) + (frame * frameWidth) + x) * 4 + 3] != 0)
                    {
                        touched++;
                    }
                }
            }
            if (touched > 0)
            {
                drawnOnEdge.Add($"frame {frame + 1} ({touched} px)");
            }
        }
        Assert.True(drawnOnEdge.Count == 0, $"sheet {illustration} draws on its cells' outer {Margin} px: {string.Join(", ", drawnOnEdge)}");
    }

    // Width over height of the picture box at 1920x1080 and on the simulated 2400x1080 phone: the art is cropped
    // to these, evenly about its middle.
    [Theory]
    [MemberData(nameof(Illustrations))]
    public void Animation_plays_inside_the_part_of_its_picture_every_screen_shows(int illustration)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Spines", illustration.ToString(CultureInfo.InvariantCulture), "sheet.json")));
        var root = json.RootElement;
        // All are fractions of the picture, not pixels. The checks below take x as the middle of
        // the animation and y as the edge its height is added to.
        double x = root.GetProperty("x").GetDouble(), y = root.GetProperty("y").GetDouble();
        double width = root.GetProperty("width").GetDouble(), aspect = root.GetProperty("pictureAspect").GetDouble();
        var frameAspect = root.GetProperty("frameWidth").GetDouble() / root.GetProperty("frameHeight").GetDouble();
        var (pictureWidth, pictureHeight) = ReadPngSize(Path.Combine(Assets, "Illustrations", $"Parallax_{illustration}", "2-near.png"));
        // The description repeats the picture's shape, so it is compared with the real PNG, to two
        // decimals, before the sums below rely on it.
        Assert.Equal(pictureWidth / (double)pictureHeight, aspect, 2);

        foreach (var box in new[] { 3.08, 3.92 })
        {
            // Fractions of the picture's height that a box of this shape keeps (the width is always whole).
            var kept = Math.Min(1, aspect / box);
            // The crop takes the same amount from both edges. For a picture of aspect 2 in a 3.92
            // box, kept is 0.51, so the visible part runs from about 0.245 to 0.755.
            double bottom = (1 - kept) / 2, top = 1 - bottom;
            // Turns a fraction of the picture's width into a fraction of its height. A width of
            // 0.3 in a picture of aspect 2, with frames of aspect 1.5, gives 0.3 * 2 / 1.5 = 0.4.
            var height = width * aspect / frameAspect;
            Assert.True(x - (width / 2) >= 0 && x + (width / 2) <= 1, $"picture {illustration}: the animation runs off the side");
            Assert.True(y >= bottom && y + height <= top,
                $"picture {illustration}: the animation spans {y:F2}-{y + height:F2} of the picture's height, a {box}:1 box shows {bottom:F2}-{top:F2}");
        }
    }

    private static bool Spells(string transcript, AlignmentWord word)
    {
        // Checked before slicing, since a bad range would throw. Returning false puts the word in
        // the caller's list of misspelt words instead. An empty range is refused too.
        if (word.StartOffset < 0 || word.EndOffset > transcript.Length || word.StartOffset >= word.EndOffset)
        {
            return false;
        }
        // Spaces go first, as they would shield the punctuation from the second trim. Only the
        // ends are trimmed, so the apostrophe in "don't" stays and must match.
        var spoken = word.AlignedWord.Trim().Trim(Punctuation);
        var written = transcript[word.StartOffset..word.EndOffset].Trim(Punctuation);
        // Without the length check, a word made only of punctuation would match a stretch of
        // punctuation, as both trim to nothing.
        return spoken.Length > 0 && string.Equals(spoken, written, StringComparison.OrdinalIgnoreCase);
    }

    private static readonly char[] Punctuation = ['"', '\'', '.', ',', '!', '?', ':', ';', '(', ')', '\u201C', '\u201D', '\u2019'];

    /// <summary>
    /// The deserialiser leaves a property null when the JSON lacks it, whatever the record's
    /// declared type says, so both are asserted here and callers can use them directly.
    /// </summary>
    private static Alignment ReadAlignment(int page)
    {
        var path = Path.Combine(Assets, "Story", "Alignment", $"Page{page}.json");
        Assert.True(File.Exists(path), $"{path} is missing");
        var alignment = JsonSerializer.Deserialize<Alignment>(File.ReadAllText(path));
        Assert.NotNull(alignment);
        Assert.NotNull(alignment.Transcript);
        Assert.NotNull(alignment.Words);
        return alignment;
    }

    /// <summary>
    /// Gives the length in seconds, the unit of the alignment's times, with the channel count and
    /// sample rate taken from the same open reader.
    /// </summary>
    private static double ClipLength(int page, out int channels, out int rate)
    {
        var path = Path.Combine(Assets, "VO", $"Page{page}.ogg");
        Assert.True(File.Exists(path), $"{path} is missing");
        using var reader = new NVorbis.VorbisReader(path);
        channels = reader.Channels;
        rate = reader.SampleRate;
        return reader.TotalTime.TotalSeconds;
    }

    private static (int Width, int Height) ReadPngSize(string path)
    {
        var header = ReadPngHeader(path);
        // The signature takes 8 bytes and the first chunk's length and type 8 more, so the width
        // starts at byte 16 and the height at byte 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    // Colour types 4 and 6 carry alpha; a palette image carries it in a tRNS chunk, which flat art often uses.
    private static bool PngHasAlpha(string path)
    {
        var header = ReadPngHeader(path);
        // Byte 25 is the colour type, after width, height and one byte of bit depth. For a palette
        // image the file is read again in full, because the tRNS chunk lies beyond the header.
        return header[25] is 4 or 6 || (header[25] == 3 && File.ReadAllBytes(path).AsSpan().IndexOf("tRNS"u8) > 0);
    }

    private static byte[] ReadPngHeader(string path)
    {
        Assert.True(File.Exists(path), $"{path} is missing");
        // 26 bytes reach just as far as the colour type, the last field used. A shorter file makes
        // ReadExactly throw.
        var header = new byte[26];
        using (var stream = File.OpenRead(path))
        {
            stream.ReadExactly(header);
        }
        Assert.True(header.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        return header;
    }

    private static TheoryData<int> Range(int count)
    {
        var data = new TheoryData<int>();
        // Runs from 1 to count inclusive, because the numbers go straight into names such as
        // Page1.json and Parallax_1.
        for (var i = 1; i <= count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file, so the tests
    /// read the assets in the repository wherever the build output lies beneath it.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Repository root (Pelloria.sln) not found above " + AppContext.BaseDirectory);
    }

    private sealed record Alignment(
        [property: System.Text.Json.Serialization.JsonPropertyName("transcript")] string Transcript,
        [property: System.Text.Json.Serialization.JsonPropertyName("words")] List<AlignmentWord> Words);

    /// <summary>
    /// Start and End are seconds into the clip. The offsets are character positions in the
    /// transcript, with EndOffset just past the word. The JSON names are spelt out because matching
    /// is case-sensitive by default.
    /// </summary>
    private sealed record AlignmentWord(
        [property: System.Text.Json.Serialization.JsonPropertyName("alignedWord")] string AlignedWord,
        [property: System.Text.Json.Serialization.JsonPropertyName("start")] double Start,
        [property: System.Text.Json.Serialization.JsonPropertyName("end")] double End,
        [property: System.Text.Json.Serialization.JsonPropertyName("startOffset")] int StartOffset,
        [property: System.Text.Json.Serialization.JsonPropertyName("endOffset")] int EndOffset);
}
