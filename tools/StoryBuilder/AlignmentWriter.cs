/*
 * Streams a page's transcript and its timed words to an indented JSON file, in the order of the
 * list. An existing file is replaced, and an empty list gives an empty "words" array.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Writes one page's alignment file: {"transcript": ..., "words": [...]}.</summary>
public static class AlignmentWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        // Keeps quotes and apostrophes readable as \" and ' instead of \u0022 and \u0027.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(string path, string transcript, IReadOnlyList<AlignedWord> words)
    {
        using var stream = File.Create(path);
        // Disposed before the stream, as it is declared after it; that flushes the buffered JSON
        // while the file is still open.
        using var json = new Utf8JsonWriter(stream, Options);
        json.WriteStartObject();
        json.WriteString("transcript", transcript);
        json.WriteStartArray("words");
        foreach (var word in words)
        {
            json.WriteStartObject();
            json.WriteString("alignedWord", word.Text);
            // Times are kept to the millisecond: 1.23456 is written as 1.235.
            json.WriteNumber("start", Math.Round(word.Start, 3));
            json.WriteNumber("end", Math.Round(word.End, 3));
            json.WriteNumber("startOffset", word.StartOffset);
            json.WriteNumber("endOffset", word.EndOffset);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
