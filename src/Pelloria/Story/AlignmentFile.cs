using System.Globalization;
using System.Text.Json;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Story;

/// <summary>
/// Reads one alignment file into a <see cref="Transcript"/>, refusing files that cannot make a usable one.
/// Numbers may be written as JSON numbers or as numeric strings alike. A word whose start is missing,
/// or is not a finite number of seconds, gets a start of NaN: it takes no mark of its own.
/// </summary>
internal static class AlignmentFile
{
    /// <summary>The most characters one page shows; a longer transcript is cut, with a warning.</summary>
    public const int MaxPageCharacters = 20_000;

    /// <summary>The most words one page marks; later ones are dropped, with a warning.</summary>
    public const int MaxPageWords = 5_000;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the text without reporting what it had to mend; false with a reason when it is not a JSON object with a "transcript" string and a "words" array.</summary>
    public static bool TryRead(string json, out Transcript transcript, out string reason) => TryRead(json, null, out transcript, out reason);

    /// <summary>
    /// As <see cref="TryRead(string, out Transcript, out string)"/>; with a <paramref name="name"/>, what was
    /// mended (words without a start, starts that are no time, a page cut to the cap) is logged once per file.
    /// </summary>
    public static bool TryRead(string json, string? name, out Transcript transcript, out string reason)
    {
        ArgumentNullException.ThrowIfNull(json);
        transcript = new Transcript();
        try
        {
            using var document = JsonDocument.Parse(json, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the file must hold a JSON object, but holds " + root.ValueKind;
                return false;
            }
            if (!TryGetMember(root, "transcript", out var text) || text.ValueKind != JsonValueKind.String)
            {
                reason = "the file has no \"transcript\" string";
                return false;
            }
            if (!TryGetMember(root, "words", out var words) || words.ValueKind != JsonValueKind.Array)
            {
                reason = "the file has no \"words\" array";
                return false;
            }
            transcript.transcript = text.GetString() ?? string.Empty;
            var counts = ReadWords(words, transcript.words);
            Report(name, transcript, counts);
            reason = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    private readonly record struct Counts(int WithoutStart, int BadStarts, string FirstBadWord, string FirstBadStart, int DroppedWords);

    private static Counts ReadWords(JsonElement words, List<Word> into)
    {
        var withoutStart = 0;
        var badStarts = 0;
        var firstBadWord = string.Empty;
        var firstBadStart = string.Empty;
        var dropped = 0;
        foreach (var element in words.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            if (into.Count >= MaxPageWords)
            {
                dropped++;
                continue;
            }
            var word = new Word
            {
                alignedWord = TryGetMember(element, "alignedWord", out var aligned) && aligned.ValueKind == JsonValueKind.String ? aligned.GetString() ?? string.Empty : string.Empty,
            };
            // An offset that is there but no whole number (3.5, "x") leaves the word no range at all:
            // read as 0 it would mark from the page's start; the marking step skips it with its warning.
            var startRead = TryReadOffset(element, "startOffset", out word.startOffset);
            var endRead = TryReadOffset(element, "endOffset", out word.endOffset);
            if (!startRead || !endRead)
            {
                word.startOffset = word.endOffset = -1;
            }
            switch (ReadSeconds(element, "start", out word.start))
            {
                case TimeRead.Missing:
                    withoutStart++;
                    word.start = float.NaN;
                    break;
                case TimeRead.Bad:
                    if (badStarts++ == 0)
                    {
                        firstBadWord = word.alignedWord;
                        firstBadStart = element.GetProperty("start").GetRawText();
                    }
                    word.start = float.NaN;
                    break;
            }
            // The end is read, not used: a bad one is left at 0.
            if (ReadSeconds(element, "end", out word.end) != TimeRead.Time)
            {
                word.end = 0f;
            }
            into.Add(word);
        }
        return new Counts(withoutStart, badStarts, firstBadWord, firstBadStart, dropped);
    }

    private static void Report(string? name, Transcript transcript, Counts counts)
    {
        if (transcript.transcript.Length > MaxPageCharacters)
        {
            if (name is not null)
            {
                Log.Warning("Alignment file {0} holds {1} characters of text; a page shows the first {2}.", name, transcript.transcript.Length, MaxPageCharacters);
            }
            transcript.transcript = transcript.transcript[..MaxPageCharacters];
        }
        if (name is null)
        {
            return;
        }
        if (counts.DroppedWords > 0)
        {
            Log.Warning("Alignment file {0} holds {1} words; a page marks the first {2}.", name, counts.DroppedWords + MaxPageWords, MaxPageWords);
        }
        if (counts.WithoutStart > 0)
        {
            Log.Warning("Alignment file {0}: {1} word(s) have no start time; they take no mark of their own.", name, counts.WithoutStart);
        }
        if (counts.BadStarts > 0)
        {
            Log.Warning("Alignment file {0}: {1} word(s) have a start time that is not a finite number of seconds (the first, '{2}', starts at {3}); they are not marked.",
                name, counts.BadStarts, counts.FirstBadWord, counts.FirstBadStart);
        }
    }

    private enum TimeRead
    {
        Time,
        Missing,
        Bad,
    }

    private static TimeRead ReadSeconds(JsonElement word, string member, out float seconds)
    {
        seconds = 0f;
        if (!TryGetMember(word, member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return TimeRead.Missing;
        }
        double d;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetDouble(out d))
            {
                return TimeRead.Bad;
            }
        }
        else if (value.ValueKind != JsonValueKind.String
                 || !double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
        {
            return TimeRead.Bad;
        }
        // 1e39 is a finite double but no float: it would be read as infinity.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            return TimeRead.Bad;
        }
        seconds = (float)d;
        return TimeRead.Time;
    }

    // A missing offset is 0, as a record reader leaves it; one that is not a 32-bit whole number is refused.
    private static bool TryReadOffset(JsonElement word, string member, out int offset)
    {
        offset = 0;
        if (!TryGetMember(word, member, out var value))
        {
            return true;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out offset))
        {
            return true;
        }
        return value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out offset);
    }

    // Members are matched by exact, case-sensitive name; the last of repeated names wins, as a record reader does.
    private static bool TryGetMember(JsonElement obj, string name, out JsonElement value)
    {
        var found = false;
        value = default;
        foreach (var property in obj.EnumerateObject())
        {
            if (property.NameEquals(name))
            {
                value = property.Value;
                found = true;
            }
        }
        return found;
    }
}
