using System.Text.Json;
using Pelloria.Engine.Serialization;

namespace Pelloria.Story;

/// <summary>Reads one alignment file into a <see cref="Transcript"/>, refusing files that cannot make a usable one.</summary>
internal static class AlignmentFile
{
    /// <summary>Reads the text; false with a reason when it is not a JSON object with a "transcript" string and a "words" array.</summary>
    public static bool TryRead(string json, out Transcript transcript, out string reason)
    {
        transcript = new Transcript();
        try
        {
            using (var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }))
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    reason = "the file must hold a JSON object, but holds " + root.ValueKind;
                    return false;
                }
                if (!root.TryGetProperty("transcript", out var text) || text.ValueKind != JsonValueKind.String)
                {
                    reason = "the file has no \"transcript\" string";
                    return false;
                }
                if (!root.TryGetProperty("words", out var words) || words.ValueKind != JsonValueKind.Array)
                {
                    reason = "the file has no \"words\" array";
                    return false;
                }
            }
            if (!JsonRecords.TryFromJson<Transcript>(json, out var read, out var error))
            {
                reason = error ?? "the file could not be read";
                return false;
            }
            read.words.RemoveAll(static w => w is null);
            transcript = read;
            reason = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }
}
