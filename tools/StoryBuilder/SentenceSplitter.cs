namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Cuts a paragraph into the sentences the narrator speaks one by one, so that a real pause of our own
/// length follows each. A sentence ends at '.', '!' or '?' (and any closing quote) before a capital letter
/// or an opening quote; "Yes!" she said stays one sentence.
/// </summary>
public static class SentenceSplitter
{
    /// <returns>each sentence with its UTF-16 start in the paragraph</returns>
    public static List<(string Text, int Start)> Split(string paragraph)
    {
        var sentences = new List<(string, int)>();
        var start = 0;
        for (var i = 0; i < paragraph.Length; i++)
        {
            if (paragraph[i] is not ('.' or '!' or '?'))
            {
                continue;
            }
            var end = i + 1;
            while (end < paragraph.Length && paragraph[end] is '"' or '.' or '!' or '?')
            {
                end++;
            }
            var next = end;
            while (next < paragraph.Length && paragraph[next] == ' ')
            {
                next++;
            }
            if (next == end || next >= paragraph.Length || !(char.IsUpper(paragraph[next]) || paragraph[next] == '"'))
            {
                continue;
            }
            sentences.Add((paragraph[start..end], start));
            start = next;
            i = next - 1;
        }
        if (start < paragraph.Length)
        {
            sentences.Add((paragraph[start..].TrimEnd(), start));
        }
        return sentences;
    }
}
