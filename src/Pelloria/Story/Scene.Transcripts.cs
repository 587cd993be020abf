using System.Globalization;
using System.Text;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Alignment files: reading, paragraph breaks, quotes, time strings and the page-text export.</summary>
public sealed partial class Scene
{
    private void ReadAlignmentFiles()
    {
        for (var i = 0; i < alignmentJsons.Count; i++)
        {
            var entry = alignmentJsons[i];
            // A missing page keeps its place: the pages after it narrate their own texts, and it shows its
            // printed text without narration.
            if (entry is null || string.IsNullOrWhiteSpace(entry.text))
            {
                Log.Error("Missing alignment JSON file for a page.");
                transcripts.Add(null);
                continue;
            }
            // A file that cannot make a usable transcript counts as missing.
            if (!AlignmentFile.TryRead(entry.text, entry.name, out var transcriptData, out var reason))
            {
                Log.Warning("Alignment file {0} cannot be read: {1}", entry.name, reason);
                Log.Error("Missing alignment JSON file for a page.");
                transcripts.Add(null);
                continue;
            }
            PreprocessTranscript(transcriptData);
            transcripts.Add(transcriptData);
        }
    }

    private static void PreprocessTranscript(Transcript transcriptData)
    {
        // Where each removed carriage return stood in the text as written, which the aligner's offsets
        // count: a word after it moves back by one, a word ending just before it keeps every letter.
        var newlinePositions = new List<int>();
        var text = new StringBuilder(transcriptData.transcript);
        for (var i = 0; i < text.Length - 1; i++)
        {
            if (i + 3 < text.Length && text[i] == '\r' && text[i + 1] == '\n' && text[i + 2] == '\r' && text[i + 3] == '\n')
            {
                newlinePositions.Add(i + newlinePositions.Count);
                text.Remove(i, 1);
            }
        }
        transcriptData.transcript = text.ToString();
        foreach (var word in transcriptData.words)
        {
            word.startOffset = AdjustOffset(word.startOffset, newlinePositions);
            word.endOffset = AdjustOffset(word.endOffset, newlinePositions);
        }
    }

    private static int AdjustOffset(int offset, List<int> newlinePositions)
    {
        var result = offset;
        foreach (var position in newlinePositions)
        {
            if (position >= offset)
            {
                break;
            }
            result--;
        }
        return result;
    }

    /// <summary>Straight quotes to typographic ones, for display; the length stays the same.</summary>
    public static string ReplaceStraightQuotesAndApostrophes(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var opening = true;
        return string.Create(input.Length, input, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (c == '\'')
                {
                    span[i] = '\u2019';
                }
                else if (c == '"')
                {
                    span[i] = opening ? '\u201C' : '\u201D';
                    opening = !opening;
                }
                else
                {
                    span[i] = c;
                }
            }
        });
    }

    // Used only by the page-text export below.
    private static string ReplaceSpecialQuotes(string input) =>
        string.Create(input.Length, input, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                span[i] = text[i] switch
                {
                    '\u201C' or '\u201D' => '"',
                    '\u2018' or '\u2019' => '\'',
                    var c => c,
                };
            }
        });

    /// <summary>
    /// Parses "minutes:seconds.milliseconds"; the third piece counts whole milliseconds. Text with fewer
    /// than three whole-number pieces gives NaN and a warning. Kept for callers outside the storybook,
    /// which reads its times as numbers.
    /// </summary>
    public static float ConvertTimeToSeconds(string time)
    {
        var pieces = (time ?? string.Empty).Split(':', '.');
        if (pieces.Length < 3
            || !int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes)
            || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)
            || !int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var milliseconds))
        {
            Log.Warning("The time '{0}' is not minutes:seconds.milliseconds.", time ?? string.Empty);
            return float.NaN;
        }
        return (minutes * 60) + seconds + (milliseconds / 1000f);
    }

    // Nothing in the storybook calls this export; it is kept on purpose as the way to write the pages out.
#pragma warning disable IDE0051 // Kept as the way to write the pages out; see above.
    private void SaveAllPageTextToFile()
#pragma warning restore IDE0051
    {
        var folder = Path.Combine(FileStore.dataPath, "PageTextOutput");
        FileStore.CreateDirectory(folder);
        for (var i = 0; i < pageObjects.Count; i++)
        {
            var n = i + 1;
            var child = pageObjects[i].transform.Find(Scenes.StoryPaths.Name.Text);
            var label = child?.sceneObject.GetComponent<TextLabel>();
            if (label is null)
            {
                Log.Warning("No text label found on page {0}.", n);
                continue;
            }
            var path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "Page_{0}_Text.txt", n));
            FileStore.WriteAllText(path, ReplaceSpecialQuotes(label.text));
            Log.Info("Processed page text saved to {0}", path);
        }
    }
}
